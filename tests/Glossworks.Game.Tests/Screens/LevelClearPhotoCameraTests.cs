/*
 * Checks that the photo camera renders only when asked, and how it treats its target and size. A
 * recording renderer stands in for drawing, so each capture shows up as one entry with target and
 * size. Make hands out the pieces of a fresh world, with the camera's own texture for comparison.
 */
using Glossworks.Engine;
using Glossworks.Game.Gallery;
using Glossworks.Game.Tests.GameFlow;

namespace Glossworks.Game.Tests.Screens;

public class LevelClearPhotoCameraTests
{
    private static (HeadlessHost host, RecordingRenderer renderer, PhotoCamera photo, RenderTexture own) Make()
    {
        var host = new HeadlessHost();
        var renderer = new RecordingRenderer();
        host.World.Renderer = renderer;
        host.World.MakeCurrent();
        var o = host.World.CreateObject("PhotoCamera");
        var own = new RenderTexture(512, 512);
        // The camera and its own target are in place before PhotoCamera is added, so it has a
        // camera to work with from the start.
        o.AddComponent(new Camera { orthographic = true, orthographicSize = 3f, targetTexture = own });
        var photo = o.AddComponent<PhotoCamera>();
        return (host, renderer, photo, own);
    }

    [Fact]
    public void The_camera_waits_switched_off_and_renders_one_frame_per_capture()
    {
        var (host, renderer, photo, own) = Make();
        Assert.False(photo.sceneObject.activeSelf);
        host.Steps(3);
        Assert.Empty(renderer.Renders);                  // nothing renders it by itself

        var gallery = new RenderTexture(512, 512);
        photo.Capture(gallery, 1.6f);
        Assert.Equal((gallery, 1.6f), (Assert.Single(renderer.Renders).Target, renderer.Renders[0].Size));
        Assert.Same(own, photo.Camera!.targetTexture);   // its own target is back
        Assert.Equal(1.6f, photo.Camera.orthographicSize); // the size is not

        // Sets a different size first, to show that the size passed to Capture wins over the
        // camera's current one.
        photo.Camera.orthographicSize = 2f;
        photo.Capture(1.2f);
        Assert.Equal((own, 1.2f), (renderer.Renders[1].Target, renderer.Renders[1].Size));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(180.5f, -179.5f)]
    [InlineData(345f, -15f)]
    public void Angles_above_180_are_read_as_negative(float angle, float expected) =>
        Assert.Equal(expected, PhotoCamera.ConvertTo180(angle), 4);
}
