/*
 * Plays short input and time sequences against a headless engine to pin down how the HUD, the
 * orbit camera, the tool colours and the laser beam behave. The HUD tests share HudScene, which
 * loads the game scene and returns its host, player record and HUD; the orbit and colour tests
 * build bare objects without a scene, and the laser test loads the scene itself to reach the
 * level's tool. Frames pass only through host calls such as Step and Run, so a check placed
 * straight after a call demands an immediate effect.
 */
using System.Numerics;
using Glossworks.Content.Scenes;
using Glossworks.Content.Templates;
using Glossworks.Engine;
using Glossworks.Engine.Ui;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Screens.Hud;

namespace Glossworks.Game.Tests.LevelPlay;

public class ToolPartsAndHudTests
{
    /// <summary>
    /// Content comes first, then the player record, then the scene: the skin tone has to be in the
    /// record before LoadScene, and the HUD instance is read only after one step has run.
    /// </summary>
    private static (HeadlessHost host, UserData user, HUD hud) HudScene()
    {
        var host = new HeadlessHost(9, 540, 960, 96f);
        GameContent.Install(host.World);
        UserDataController.getController(host.World).initialize();
        var user = UserDataController.getController(host.World).userData!;
        user.SelectedSkinToneIndex = 0;
        host.LoadScene(GameScene.Name);
        host.Step();
        return (host, user, HUD.hud!);
    }

    [Fact]
    public void Currency_from_nowhere_shows_at_once_and_flying_currency_lands_a_second_later()
    {
        var (host, user, hud) = HudScene();
        hud.addCurrency(50, Vector3.Zero);
        Assert.Equal(50, user.primaryCurrency);
        Assert.Equal("50", hud.CurrencyText!.text);
        // Baseline taken after the first payment, so the final count shows that the flying one
        // leaves nothing behind.
        int before = host.World.AllObjects().Count();

        hud.addCurrency(70, new Vector3(270f, 400f, 0f));
        Assert.Equal(120, user.primaryCurrency);
        Assert.Equal(11, host.World.AllObjects().Count() - before);          // the rising text and ten diamonds
        var rising = host.World.AllObjects().Select(o => o.GetComponent<Text>()).Last(t => t != null && t.text.StartsWith('+'));
        Assert.Equal("+70", rising!.text);
        // 0.9 s plus 0.2 s brackets the one-second flight: the record already holds 120 while the
        // label reads 50 until the diamonds land.
        host.Run(0.9f);
        Assert.Equal("50", hud.CurrencyText.text);                             // still flying
        host.Run(0.2f);
        Assert.Equal("120", hud.CurrencyText.text);
        host.Run(1.5f);
        Assert.Equal(before, host.World.AllObjects().Count());                 // every copy cleaned up
    }

    /// <summary>
    /// With three keys held the count stays at 3 and lastKeyCollectedLevel keeps its 0; the player
    /// level is set to 9 so that a written value can be told from that 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]
    public void Collecting_a_key_fills_the_next_slot_unless_three_are_held(int held, int after, bool recorded)
    {
        var (host, user, hud) = HudScene();
        user.chestRoomOpenKeyCount = held;
        user.level = 9;
        hud.UpdateHUD();
        var key = host.World.CreateObject("Key");
        hud.CollectKey(key);
        Assert.False(key.activeSelf);
        Assert.Equal(after, user.chestRoomOpenKeyCount);
        Assert.Equal(recorded ? 9 : 0, user.lastKeyCollectedLevel);
        // The count changes at once, but the slots are read only after 0.7 s. With 2 held before,
        // slots 0 to 2 must all be on.
        host.Run(0.7f);
        for (int i = 0; i < 3; i++) Assert.Equal(i < after, hud.keys[i].isOn);
    }

    [Fact]
    public void Touch_blocker_is_not_counted()
    {
        var (_, _, hud) = HudScene();
        hud.BlockTouches();
        hud.BlockTouches();
        // A single removal has to undo both blocks; a counting blocker would still be active here.
        hud.RemoveTouchBlocks();
        Assert.False(hud.TouchBlocker!.activeSelf);
    }

    /// <summary>
    /// Turns scale at 90° per full viewport, so 0.1 of travel applies 9° and reads as 4.5° after
    /// the look-at. Growing x gives positive yaw, growing y gives negative pitch.
    /// </summary>
    public static TheoryData<Vector2, float, float> Orbits => new()
    {
        // finger travel (viewport fractions), then pitch and yaw (−180…180) once the orbit looks at its target from
        // 2.5 units behind (0, 0, −2.5): the look-at halves the applied turn
        { new Vector2(0.1f, 0f), 0f, 4.5f },
        { new Vector2(0f, 0.1f), -4.5f, 0f },
        { new Vector2(0f, 0.3f), -7.5f, 0f },     // the 27° step is clamped to 15°
        { new Vector2(0f, 0.6f), 0f, 0f },        // its probe (18°) is outside ±15°: no pitch at all
        { new Vector2(-1f, 0f), 0f, -30f },       // 90° of yaw clamped to 60°
        { new Vector2(0.1f, 0.6f), 0f, 4.5f },    // a rejected pitch still lets the yaw of the same move through
    };

    [Theory]
    [MemberData(nameof(Orbits))]
    public void Orbit_turns_within_its_limits_and_keeps_looking_at_its_target(Vector2 travel, float pitch, float yaw)
    {
        var host = new HeadlessHost(1, 1000, 1000, 96f);
        var target = host.World.CreateObject("Target");
        var cam = host.World.CreateObject("Orbit");
        var orbit = cam.AddComponent<RotateAround>();
        orbit.lookAt = target;
        host.Step();
        var from = new Vector2(300f, 300f);
        host.PointerDown(from);
        host.Step();
        host.PointerMove(from + travel * 1000f);
        host.Step();
        host.PointerUp();
        host.Step();
        var e = cam.transform.eulerAngles;
        // ConvertTo180 puts the angles in the signed range of the table, where a yaw of 330° reads
        // −30°; one decimal is compared.
        Assert.Equal(pitch, RotateAround.ConvertTo180(e.X), 1);
        Assert.Equal(yaw, RotateAround.ConvertTo180(e.Y), 1);
        var toTarget = Vector3.Normalize(target.transform.position - cam.transform.position);
        // A cosine above 0.999 allows about 2.6° between the view direction and the target.
        Assert.True(Vector3.Dot(toTarget, cam.transform.forward) > 0.999f);
    }

    [Fact]
    public void Colour_cycle_restores_the_parts_own_colours_when_the_model_is_switched_off()
    {
        var host = new HeadlessHost();
        var model = host.World.CreateObject("Tool");
        var parts = new List<SceneObject>();
        var colours = new[] { Color.red, Color.green };
        foreach (var c in colours)
        {
            var p = host.World.CreateObject("Part", model.transform);
            p.AddComponent(new MeshRenderer { sharedMaterials = new[] { new Material { color = c } } });
            parts.Add(p);
        }
        var changer = model.AddComponent<ToolColorChanger>();
        changer.colorChangingObjects = parts;
        host.Step();
        changer.ChangeColors(false);
        Assert.NotEqual(Color.red, parts[0].GetComponent<MeshRenderer>()!.material!.color);
        changer.ChangeColors(true);
        // After ChangeColors(true) the parts must share one colour once 1.2 s have passed,
        // although they started as red and green.
        host.Run(1.2f);
        Assert.Equal(parts[0].GetComponent<MeshRenderer>()!.material!.color, parts[1].GetComponent<MeshRenderer>()!.material!.color);
        model.SetActive(false);
        // Checked without a step in between, so the restoring has to happen during
        // SetActive(false) itself.
        for (int i = 0; i < parts.Count; i++) Assert.Equal(colours[i], parts[i].GetComponent<MeshRenderer>()!.material!.color);
        var settled = parts[0].GetComponent<MeshRenderer>()!.material!.color;
        host.Run(3f);                                            // the cycle ended with the switch-off
        Assert.Equal(settled, parts[0].GetComponent<MeshRenderer>()!.material!.color);
    }

    [Fact]
    public void Laser_beam_shows_while_the_finger_is_down_on_the_face_with_the_tool_in_play()
    {
        var host = new HeadlessHost(9, 540, 960, 96f);
        GameContent.Install(host.World);
        UserDataController.getController(host.World).initialize();
        UserDataController.getController(host.World).userData!.SelectedSkinToneIndex = 0;
        host.LoadScene(GameScene.Name);
        host.Step();
        var level = Glossworks.Game.GameFlow.GameManager.GetInstance().CurrentLevel!;
        var gun = level.SubLevels[0].BrushDisplay!.GetComponent<LaserGun>()!;
        var beam = gun.beam!;
        var face = new Vector2(270f, 430f);
        host.Run(1f);
        host.Tap(new Vector2(270f, 300f));             // play
        // This press is held through the wait below, so the beam has to light for a finger that
        // was down before the tool was ready.
        host.PointerDown(face);                         // the tool is still entering: no beam yet
        host.Step();
        Assert.False(beam.activeSelf);
        Assert.True(host.RunUntil(() => level.brushController.IsBreshResetComplete, 2f));
        host.Step();
        Assert.True(beam.activeSelf);                   // lights on the first move once the tool is in play
        host.PointerUp();
        host.Step();
        Assert.False(beam.activeSelf);
        host.PointerDown(face);
        host.Step();
        Assert.True(beam.activeSelf);
    }
}
