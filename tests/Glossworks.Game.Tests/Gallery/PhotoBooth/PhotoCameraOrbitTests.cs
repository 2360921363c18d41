using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.Gallery;

namespace Glossworks.Game.Tests.Gallery.PhotoBooth;

/// <summary>The photo camera's orbit on its own: a level camera, a camera window over the left half of the screen, no target.</summary>
public class PhotoCameraOrbitTests
{
    private const int W = 1080, H = 1920;
    /// <summary>A point inside the camera window and one outside it.</summary>
    private static readonly Vector2 Inside = new(270, 960), Outside = new(810, 960);

    private static (HeadlessHost host, PhotoCamera cam) Make(Vector3? start = null)
    {
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        host.World.Input.screenWidth = W;
        host.World.Input.screenHeight = H;
        var canvas = UiBuilder.Canvas(host.World, "Booth");
        var window = UiBuilder.Image(canvas, PhotoCamera.CameraWindowName, color: Color.clear, raycastTarget: true).rectTransform;
        window.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f));
        window.sizeDelta = Vector2.Zero;
        window.anchoredPosition = Vector2.Zero;
        var o = host.World.CreateObject("PhotoCamera");
        o.transform.position = start ?? new Vector3(0f, 0.25f, -9f);
        o.AddComponent(new Camera { orthographic = true });
        var cam = o.AddComponent<PhotoCamera>();
        o.SetActive(true);
        cam.enabled = false;   // touches are fed by hand below
        host.Step();
        return (host, cam);
    }

    /// <summary>A touch that begins at <paramref name="from"/> and moves by (dx, dy) viewport units the other way (dx = start − now).</summary>
    private static void Step(PhotoCamera cam, Vector2 from, float dx, float dy)
    {
        cam.HandleTouch(0, from, (int)TouchPhase.Began);
        cam.HandleTouch(0, from - new Vector2(dx * W, dy * H), (int)TouchPhase.Moved);
    }

    private static Vector3 Euler(PhotoCamera c) => c.transform.eulerAngles;

    /// <summary>
    /// Where the booth camera stands for a pose: 2.5 units back from the orbit centre (0, 0, −2.5) along
    /// its view, which for pitch p (positive looks down) and yaw y is (sin y cos p, −sin p, cos y cos p).
    /// </summary>
    private static Vector3 OrbitPosition(float pitchDegrees, float yawDegrees)
    {
        double p = pitchDegrees * Math.PI / 180, y = yawDegrees * Math.PI / 180;
        var view = new Vector3((float)(Math.Sin(y) * Math.Cos(p)), (float)-Math.Sin(p), (float)(Math.Cos(y) * Math.Cos(p)));
        return new Vector3(0f, 0f, -2.5f) - 2.5f * view;
    }

    public static TheoryData<float, float, float, float> Steps => new()
    {
        // dx, dy → pitch, yaw (0..360)
        { 0f, -0.4f, 345f, 0f },    // the probe sees −12°, the camera turns −36° and is held at −15°
        { 0f, -0.5f, 0f, 0f },      // the probe sees exactly −15°: not inside, no pitch
        { 0f, 0.1f, 9f, 0f },
        { 0f, 0.3f, 15f, 0f },      // +27° held at +15°
        { 0.5f, 0f, 0f, 315f },     // yaw −45°
        { -0.5f, 0f, 0f, 45f },
        { 1f, 0f, 0f, 300f },       // −90° held at −60°
        { 2f, 0f, 0f, 0f },         // the probe sees exactly −60°: no yaw
        { 0f, 0f, 0f, 0f },         // the press frame's own step only re-applies the pose
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_that_began_in_the_window_turns_within_the_limits(float dx, float dy, float pitch, float yaw)
    {
        var (_, cam) = Make();
        Step(cam, Inside, dx, dy);
        var e = Euler(cam);
        Assert.Equal(pitch, e.X, 2);
        Assert.Equal(yaw, e.Y, 2);
        var expected = OrbitPosition(pitch, yaw);
        Assert.True(Vector3.Distance(expected, cam.transform.position) < 1e-4f, $"camera at {cam.transform.position}, expected {expected}");
        Assert.True(cam.isTouchStartAtCameraWindow);
    }

    [Fact]
    public void A_touch_that_began_outside_the_window_never_turns_the_camera()
    {
        var (_, cam) = Make();
        var start = cam.transform.position;
        cam.HandleTouch(0, Outside, (int)TouchPhase.Began);
        // across the window and back out
        foreach (var x in new[] { 700f, 400f, 200f, 100f })
            cam.HandleTouch(0, new Vector2(x, 700f), (int)TouchPhase.Moved);
        Assert.Equal(start, cam.transform.position);
        Assert.Equal(Quaternion.Identity, cam.transform.rotation);
        Assert.False(cam.isTouchStartAtCameraWindow);
        Assert.True(cam.isUserHolding);
        Assert.Equal(new Vector3(100f / W, 700f / H, 0f), cam.touchStartPos);   // followed, not used

        cam.HandleTouch(0, new Vector2(100f, 700f), (int)TouchPhase.Ended);
        Assert.False(cam.isUserHolding);
    }

    [Fact]
    public void Steps_add_up_from_the_last_position_and_an_end_stops_the_drag()
    {
        var (_, cam) = Make();
        cam.HandleTouch(0, Inside, (int)TouchPhase.Began);
        cam.HandleTouch(0, Inside + new Vector2(-0.1f * W, 0), (int)TouchPhase.Moved);   // dx 0.1 → −9°
        cam.HandleTouch(0, Inside + new Vector2(-0.2f * W, 0), (int)TouchPhase.Moved);   // another −9°
        Assert.Equal(342f, Euler(cam).Y, 2);
        cam.HandleTouch(0, Inside + new Vector2(-0.2f * W, 0), (int)TouchPhase.Ended);
        cam.HandleTouch(0, Inside + new Vector2(-0.4f * W, 0), (int)TouchPhase.Moved);   // no touch began: nothing turns
        Assert.Equal(342f, Euler(cam).Y, 2);
    }

    [Fact]
    public void With_a_target_the_camera_ends_each_step_facing_it_upright()
    {
        var (host, cam) = Make();
        var target = host.World.CreateObject("Target");
        target.transform.position = new Vector3(0f, 0.25f, 0f);
        cam.lookAt = target;
        cam.OnCameraZScrollerUpdate(new Vector2(1f, 0f));                 // rolled +22.5°
        Step(cam, Inside, -0.3f, 0.1f);
        var toTarget = Vector3.Normalize(target.transform.position - cam.transform.position);
        Assert.True(Vector3.Dot(toTarget, cam.transform.forward) > 0.9999f);
        Assert.Equal(0f, PhotoCamera.ConvertTo180(Euler(cam).Z), 2);       // the roll is dropped
    }

    [Theory]
    [InlineData(0f, -22.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 11.25f)]
    [InlineData(1f, 22.5f)]
    public void The_slider_sets_the_roll_and_keeps_pitch_and_yaw(float value, float roll)
    {
        var (_, cam) = Make();
        Step(cam, Inside, 0.5f, 0.1f);                                      // pitch 9°, yaw −45°
        cam.OnCameraZScrollerUpdate(new Vector2(value, 0.3f));
        var e = Euler(cam);
        Assert.Equal(9f, e.X, 2);
        Assert.Equal(315f, e.Y, 2);
        Assert.Equal(roll, PhotoCamera.ConvertTo180(e.Z), 2);
    }

    [Fact]
    public void The_mouse_press_frame_gives_a_began_and_a_moved_step()
    {
        var (host, cam) = Make();
        cam.enabled = true;
        host.PointerDown(Inside);
        host.Step();
        Assert.True(cam.isTouchStartAtCameraWindow);
        // the moved step of the press frame put the camera on its orbit without turning it
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -5f), cam.transform.position) < 1e-4f);
        host.PointerUp();
        host.Step();
        Assert.False(cam.isUserHolding);
        Assert.False(cam.isTouchStartAtCameraWindow);
    }

    [Fact]
    public void On_a_touch_screen_only_the_first_touch_counts()
    {
        var (host, cam) = Make();
        cam.enabled = true;
        var input = host.World.Input;
        input.SetTouches(new[] { new Touch(3, Inside, Vector2.Zero, TouchPhase.Began), new Touch(4, Outside, Vector2.Zero, TouchPhase.Began) });
        host.Step();
        Assert.True(cam.isTouchStartAtCameraWindow);
        var moved = Inside - new Vector2(0.1f * W, 0f);          // the first finger goes left: dx = 0.1
        input.SetTouches(new[] { new Touch(3, moved, Vector2.Zero, TouchPhase.Moved), new Touch(4, Outside + new Vector2(0, 300), Vector2.Zero, TouchPhase.Moved) });
        host.Step();
        Assert.Equal(351f, Euler(cam).Y, 2);
        Assert.Equal(0f, Euler(cam).X, 2);
        input.SetTouches(new[] { new Touch(3, moved, Vector2.Zero, TouchPhase.Stationary) });
        host.Step();
        Assert.Equal(351f, Euler(cam).Y, 2);
        input.SetTouches(new[] { new Touch(3, moved, Vector2.Zero, TouchPhase.Ended) });
        host.Step();
        Assert.False(cam.isUserHolding);
        input.SetTouches(Array.Empty<Touch>());
    }
}
