/*
 * Plays the photo booth through the real level-clear screen, with simulated taps, drags and clock
 * time, and checks what the player and the gallery end up with. The tests take a fresh
 * PhotoBoothKit, clear a level, open the booth with its button, then act and read the result from
 * the booth, the camera, the save store, the photo file, the renderer's list of renders or the
 * log. Order matters: frame choices must be in place before the booth button is tapped, and waits
 * in seconds let slides and fades finish before a value is compared.
 */
using System.Numerics;
using Glossworks.Content;
using Glossworks.Content.Scenes;
using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Game.Gallery;
using Glossworks.Game.Metagame;
using Glossworks.Game.Services;

namespace Glossworks.Game.Tests.Gallery.PhotoBooth;

public class PhotoBoothTests
{
    /// <summary>
    /// Sorted by ordinal, so an index names the same frame on every run whatever order the
    /// dictionary yields. The tests need at least two looks, as Frames[1] throws otherwise.
    /// </summary>
    private static readonly string[] Frames = ContentLibrary.Shared.FrameLooks.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Null counts as not shown, and activeInHierarchy makes an object under a hidden parent count
    /// as hidden too.
    /// </summary>
    private static bool Shows(SceneObject? o) => o != null && o.activeInHierarchy;

    /// <summary>
    /// Loads the record from the save store instead of trusting the manager's current entry, so a
    /// change that was not saved does not pass. Single throws if the name is missing or stored
    /// twice.
    /// </summary>
    private static ImageData Stored(PhotoBoothKit k, string name) =>
        k.World.Services.Get<SaveStore>()!.Load<GalleryData>(GalleryManager.RecordIdentifier)!.ImagesList.Single(e => e._name == name);

    private static byte[] PhotoBytes(PhotoBoothKit k, ImageData e) => File.ReadAllBytes(k.Level.PhotoPath(e._name));

    private static int RendersInto(PhotoBoothKit k, RenderTexture? t) => k.Level.Renderer.Renders.Count(r => r.Target == t);

    /// <summary>
    /// The third row is the one with both frames set, and so the one that proves the awesome frame
    /// beats the equipped one; the others cover neither or just one.
    /// </summary>
    public static TheoryData<string, string, string, bool> FrameChoices => new()
    {
        // awesome frame won, frame equipped → frame in the booth and on the saved entry, awesome
        { "", "", "", false },
        { "", Frames[0], Frames[0], false },
        { Frames[1], Frames[0], Frames[1], true },
        { Frames[1], "", Frames[1], true },
    };

    [Theory]
    [MemberData(nameof(FrameChoices))]
    public void Shutter_then_save_replaces_the_gallery_photo_and_its_record(string awesome, string equipped, string frame, bool isAwesome)
    {
        using var k = new PhotoBoothKit();
        if (equipped.Length > 0) k.Level.User.usingItems[StoreItemType.PhotoFrame] = equipped;
        k.ClearLevel();
        // Set between clearing the level and opening the booth, because the booth has already
        // picked its frame by the fameID check below.
        k.Level.Manager.AwesomeFrameID = awesome;
        var entry = k.Level.Manager.CurrentPlayingLevelImageData!;
        var before = PhotoBytes(k, entry);
        var photo = k.Level.Manager.FinalPhotoCamRender;
        // Kept by reference so the end of the test can check that the camera got this very texture
        // back.
        var phone = k.Camera.Camera!.targetTexture;        // the level-clear screen's copy of the photo

        k.Tap(k.Screen.PhotoBoothBtn!);
        k.Host.Step();
        var booth = k.Booth;
        Assert.Contains(AnalyticsEvents.HomePhotoBooth, k.Level.EventNames);
        Assert.Equal(frame, booth.fameID);
        Assert.Equal(frame.Length > 0, Shows(booth.FrameImage!.sceneObject));
        // The frame object is already active here but fully transparent; it fades in only after
        // the shutter, reaching alpha 1 within the 0.25 s run below.
        Assert.Equal(0f, booth.FrameImage.color.a);

        k.Tap(k.Button("ShutterButton"));
        Assert.Contains(AnalyticsEvents.PhotoBoothShutterClick, k.Level.EventNames);
        Assert.True(Shows(k.Screen.ScreenFlash!.sceneObject));
        Assert.False(k.Camera.enabled);
        Assert.True(Shows(k.Button("SaveButton").sceneObject));
        Assert.False(Shows(k.Button("ShutterButton").sceneObject));
        k.Host.Run(0.25f);
        Assert.Equal(1f, booth.FrameImage.color.a, 3);
        Assert.Equal(isAwesome, booth.AwesomeFrameParticleSystem!.isPlaying);
        // Counted after the shutter, so the difference of one below can only come from the save.
        int rendersAtShutter = RendersInto(k, photo);

        k.Tap(k.Button("SaveButton"));
        Assert.Equal(rendersAtShutter + 1, RendersInto(k, photo));   // rendered at save, not at the shutter
        // xUnit compares arrays by content, so this fails if the file was rewritten with identical
        // bytes.
        Assert.NotEqual(before, PhotoBytes(k, entry));
        var stored = Stored(k, entry._name);
        Assert.Equal((frame, isAwesome, true), (stored._frameID, stored._isAwesomeFrame, stored._isLevelCompleted));
        Assert.False(Shows(k.Screen.PhotoBoothObj));
        Assert.True(Shows(k.Screen.GameCompleteUI!.sceneObject));
        Assert.False(k.Camera.sceneObject.activeSelf);
        Assert.Same(phone, k.Camera.Camera.targetTexture);
        Assert.Same(phone, k.Level.Renderer.Renders[^1].Target);     // and the copy shows the saved shot
        Assert.DoesNotContain(AnalyticsEvents.PhotoBoothNoThanks, k.Level.EventNames);
    }

    public enum Leave { NoThanksButton, BackInCameraView, BackInSaveView }

    [Theory]
    [InlineData(Leave.NoThanksButton)]
    [InlineData(Leave.BackInCameraView)]
    [InlineData(Leave.BackInSaveView)]
    public void Leaving_without_saving_keeps_the_gallery_photo(Leave how)
    {
        using var k = new PhotoBoothKit();
        k.Level.User.usingItems[StoreItemType.PhotoFrame] = Frames[0];
        k.ClearLevel();
        k.Level.Manager.AwesomeFrameID = Frames[1];
        var entry = k.Level.Manager.CurrentPlayingLevelImageData!;
        var before = PhotoBytes(k, entry);
        var storedBefore = Stored(k, entry._name)._frameID;

        k.Tap(k.Screen.PhotoBoothBtn!);
        // Turns the view first, so a photo taken by mistake on leaving would differ from the
        // stored bytes.
        k.Drag(k.InWindow(), 0.2f, 0.05f);
        // BackInSaveView presses the shutter here and then still takes the else branch below, so
        // back is raised while the save buttons are up.
        if (how == Leave.BackInSaveView) k.Tap(k.Button("ShutterButton"));
        if (how == Leave.NoThanksButton) k.Tap(k.Button("NoThanksButton"));
        else { AppEvents.Of(k.World).RaiseBack(); k.Host.Step(); }

        Assert.Contains(AnalyticsEvents.PhotoBoothNoThanks, k.Level.EventNames);
        Assert.Equal(before, PhotoBytes(k, entry));
        Assert.Equal(storedBefore, Stored(k, entry._name)._frameID);
        Assert.False(Shows(k.Screen.PhotoBoothObj));
        Assert.True(Shows(k.Screen.GameCompleteUI!.sceneObject));
        Assert.False(k.Camera.sceneObject.activeSelf);
    }

    [Fact]
    public void Only_a_drag_that_begins_in_the_camera_window_turns_the_camera()
    {
        using var k = new PhotoBoothKit();
        k.Open();
        // Waits for the roll slider to settle; its slide-in turns the camera by itself and would
        // spoil the comparison with rest.
        k.Host.Run(0.6f);
        var rest = k.CameraTransform.rotation;
        // The window's edge lies at 0.5 of its height from the centre, so 0.75 is outside it.
        var above = k.InWindow(0f, 0.75f);                 // the title above the view
        k.Drag(above, 0f, -0.2f);                          // down across the window
        Assert.Equal(rest, k.CameraTransform.rotation);

        k.Drag(k.InWindow(), -0.15f, 0f);                  // the finger goes left: the camera swings round to the right
        // The orbit turns 90° per screen width, so 0.15 gives 13.5°. The drag's frames add up to
        // that, and ConvertTo180 turns the Euler angle 346.5 into -13.5.
        Assert.Equal(-13.5f, PhotoCamera.ConvertTo180(k.CameraTransform.eulerAngles.Y), 1);
        var toHead = Vector3.Normalize(k.Camera.lookAt!.transform.position - k.CameraTransform.position);
        // For unit vectors a dot product above 0.9999 means the camera faces the head to within
        // about 0.8°.
        Assert.True(Vector3.Dot(toHead, k.CameraTransform.forward) > 0.9999f);
    }

    [Fact]
    public void The_roll_slider_slides_in_to_level_and_tilts_the_camera_when_dragged()
    {
        using var k = new PhotoBoothKit();
        k.Open();
        Assert.InRange(PhotoCamera.ConvertTo180(k.CameraTransform.eulerAngles.Z), -22.5f, -20f);   // the slider starts at its left end
        k.Host.Run(0.6f);
        Assert.Equal(0f, PhotoCamera.ConvertTo180(k.CameraTransform.eulerAngles.Z), 2);        // and slides to its middle
        var rest = k.CameraTransform.position;

        var slider = k.Booth.ZRotateSlider!;
        var at = slider.rectTransform.ScreenCenter();
        k.Host.Drag(at, at - new Vector2(200f, 0f));       // content to the left: towards the right end
        float roll = PhotoCamera.ConvertTo180(k.CameraTransform.eulerAngles.Z);
        // Position 0 to 1 maps to -22.5° to +22.5°; 0.75, for example, gives 0.25 × 45 = 11.25°.
        // The range check after it makes sure the slider really left the middle.
        Assert.Equal((slider.horizontalNormalizedPosition - 0.5f) * 45f, roll, 2);
        Assert.InRange(roll, 1f, 22.5f);
        Assert.Equal(rest, k.CameraTransform.position);    // no orbit
    }

    [Fact]
    public void After_the_shutter_the_view_holds_still_until_retake()
    {
        using var k = new PhotoBoothKit();
        k.Level.User.usingItems[StoreItemType.PhotoFrame] = Frames[0];
        k.Open();
        k.Tap(k.Button("ShutterButton"));
        // Nothing waited for the slider after opening, so the equality below also rules out its
        // slide-in rolling the held view.
        var held = k.CameraTransform.rotation;
        k.Drag(k.InWindow(), 0.2f, 0f);
        Assert.Equal(held, k.CameraTransform.rotation);

        k.Tap(k.Button("RetakeButton"));
        Assert.True(k.Camera.enabled);
        Assert.True(Shows(k.Button("ShutterButton").sceneObject));
        Assert.False(Shows(k.Button("SaveButton").sceneObject));
        k.Host.Run(0.35f);
        Assert.Equal(0f, k.Booth.FrameImage!.color.a, 3);
        Assert.True(k.Booth.isPhotoView);
        k.Drag(k.InWindow(), 0.2f, 0f);
        Assert.NotEqual(held, k.CameraTransform.rotation);
    }

    /// <summary>When something happens in the booth (seconds after it opens), and what the hint shows at 2.9, 3.2, 7.9, 8.3 and 15 s.</summary>
    public enum Before { Nothing, TouchInWindow, TouchOutside, Shutter, ShutterAndRetake }

    /// <summary>
    /// Each character is one sample time, + for shown; spaces are only for reading and are
    /// stripped. "-++--" means the hint appears between 2.9 and 3.2 s and goes between 7.9 and 8.3
    /// s.
    /// </summary>
    [Theory]
    [InlineData(Before.Nothing, "-+  +--")]
    [InlineData(Before.TouchInWindow, "-----")]
    [InlineData(Before.TouchOutside, "-++--")]
    [InlineData(Before.Shutter, "-----")]
    [InlineData(Before.ShutterAndRetake, "-----")]
    public void The_drag_hint_shows_once_unless_the_shutter_or_a_window_touch_came_first(Before what, string expected)
    {
        expected = expected.Replace(" ", "");
        using var k = new PhotoBoothKit();
        k.Open();
        float t0 = k.World.Clock.time;
        k.Host.Run(1f);
        switch (what)
        {
            case Before.TouchInWindow: k.Host.Tap(k.InWindow()); break;
            case Before.TouchOutside: k.Host.Tap(k.InWindow(0f, 0.75f)); break;
            case Before.Shutter: k.Tap(k.Button("ShutterButton")); break;
            case Before.ShutterAndRetake: k.Tap(k.Button("ShutterButton")); k.Host.Run(0.5f); k.Tap(k.Button("RetakeButton")); break;
        }
        var seen = "";
        foreach (var at in new[] { 2.9f, 3.2f, 7.9f, 8.3f, 15f })
        {
            // Runs only the time still missing since opening, so the frames and waits spent on the
            // action above do not shift the samples.
            k.Host.Run(t0 + at - k.World.Clock.time);
            seen += Shows(k.Booth.SwipeTutorial) ? "+" : "-";
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_touch_in_the_window_hides_the_hint_and_a_second_visit_does_not_show_it_again()
    {
        using var k = new PhotoBoothKit();
        k.Open();
        k.Host.Run(3.2f);
        Assert.True(Shows(k.Booth.SwipeTutorial));
        // The pointer stays down during the check, so the press alone must hide the hint, without
        // a release or a drag.
        k.Host.PointerDown(k.InWindow());
        k.Host.Step();
        Assert.False(Shows(k.Booth.SwipeTutorial));
        k.Host.PointerUp();
        k.Host.Step();

        k.Tap(k.Button("NoThanksButton"));
        k.Tap(k.Screen.PhotoBoothBtn!);
        k.Host.Run(9f);
        Assert.False(Shows(k.Booth.SwipeTutorial));
    }

    /// <summary>
    /// Height over width decides: 1920/1080 is about 1.78 and 1600/1200 about 1.33. The 1.5 row
    /// pins the limit as exclusive.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 1620, false)]    // exactly 1.5: the usual layout
    [InlineData(1200, 1600, true)]
    public void Short_screens_get_the_compact_layout(int width, int height, bool compact)
    {
        using var k = new PhotoBoothKit(screenWidth: width, screenHeight: height);
        k.Open();
        var booth = k.Booth;
        var now = (booth.CameraViewPart!.localScale.X, booth.layoutGrp!.padding.top);
        // Scale and padding are compared as one pair, so a layout that switches only one of them
        // fails.
        Assert.Equal(compact ? (1f, Game.Gallery.PhotoBooth.CompactTopPadding) : (PhotoBoothPanel.ViewScale, PhotoBoothPanel.TopPadding), now);
    }

    [Fact]
    public void A_missing_frame_picture_leaves_the_frame_hidden()
    {
        using var k = new PhotoBoothKit();
        k.ClearLevel();
        k.Level.Manager.AwesomeFrameID = "frame_that_is_not_there";
        k.Tap(k.Screen.PhotoBoothBtn!);
        Assert.False(Shows(k.Booth.FrameImage!.sceneObject));
        Assert.True(k.World.Log.Contains("No frame picture exists for \"frame_that_is_not_there\""));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Save_without_a_gallery_entry_or_photo_texture_only_closes_the_booth(bool noTexture)
    {
        using var k = new PhotoBoothKit();
        k.Open();
        var manager = k.Level.Manager;
        // Removed after the booth has opened normally, so only the save meets the gap. It must
        // still close the booth and leave a warning in the log.
        if (noTexture) manager.FinalPhotoCamRender = null;
        else manager.CurrentPlayingLevelImageData = null;
        k.Tap(k.Button("ShutterButton"));
        k.Tap(k.Button("SaveButton"));
        Assert.False(Shows(k.Screen.PhotoBoothObj));
        Assert.True(Shows(k.Screen.GameCompleteUI!.sceneObject));
        Assert.Contains(k.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("photo booth", StringComparison.Ordinal));
    }
}
