/*
 * Lets AutoplayDriver play the game scene in a headless host, then writes the driver's output and
 * its failure text, or "ok", to the test log instead of asserting on them.
 */
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Desktop.Autoplay;
using Glossworks.Engine;
using Glossworks.Game.PlayerData;
using Xunit.Abstractions;

namespace Glossworks.Desktop.Tests.Probe;

public class AutoProbe
{
    private readonly ITestOutputHelper _o;
    public AutoProbe(ITestOutputHelper o) => _o = o;

    [Fact]
    public void Run()
    {
        // Three levels unless GW_LEVELS says otherwise; a value that is not a whole number makes
        // int.Parse throw.
        int levels = int.Parse(System.Environment.GetEnvironmentVariable("GW_LEVELS") ?? "3");
        var host = new HeadlessHost(3, screenWidth: 540, screenHeight: 960, dpi: 96f);
        var world = host.World;
        GameContent.Install(world);
        UserDataController.getController(world).initialize();
        UserDataController.getController(world).userData!.SelectedSkinToneIndex = 0;
        var output = new StringWriter();
        var driver = new AutoplayDriver(world, levels, output, 0.5);
        host.LoadScene(GameScene.Name);
        float frame = 1f / 15f;
        // Raises the clock's cap to at least one step of 1/15 s, about 67 ms, so that steps are
        // not cut short.
        world.Clock.maximumDeltaTime = Math.Max(world.Clock.maximumDeltaTime, frame);
        // The limit in game time ends the run even if the driver never finishes.
        while (!driver.Finished && world.Clock.time < 3000)
        {
            driver.Apply();
            world.Step(frame);
        }
        _o.WriteLine(output.ToString());
        _o.WriteLine(driver.Failure ?? "ok");
    }
}
