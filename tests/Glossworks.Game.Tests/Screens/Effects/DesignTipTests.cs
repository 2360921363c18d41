/*
 * Checks the blink of a lone design tip by stepping a headless world in 0.01 s frames and reading
 * the alpha of the tip's material. The fixture gives the tip a transparent shared material, so a
 * non-zero alpha can come only from the blink. The tests cover the timing, the restart after
 * switching off and on, and the end of the timer on destruction.
 */
using Glossworks.Engine;
using Glossworks.Game.Screens.Effects;

namespace Glossworks.Game.Tests.Screens.Effects;

public class DesignTipTests
{
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly DesignTip Tip;
        public readonly Material Shared = new(ShaderKind.Transparent, "TipShared") { color = Color.white.WithAlpha(0f) };

        public Fixture()
        {
            Host.FrameSeconds = 0.01f;
            var o = Host.World.CreateObject("DesignTip");
            o.AddComponent(new MeshFilter());
            o.AddComponent(new MeshRenderer { sharedMaterials = new[] { Shared } });
            Tip = o.AddComponent<DesignTip>();
        }

        public float Alpha => Tip.material!.color.a;

        /// <summary>Share of the frames in <paramref name="seconds"/> in which the tip shows.</summary>
        public float ShownShare(float seconds)
        {
            int frames = (int)MathF.Round(seconds / Host.FrameSeconds), shown = 0;
            for (int i = 0; i < frames; i++)
            {
                Host.Step();
                if (Alpha > 0f) shown++;
            }
            return shown / (float)frames;
        }
    }

    // shown 0.2 s after switching on, for 0.2 s, then every 0.7 s
    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.35f, 0.5f)]
    [InlineData(0.45f, 0f)]
    [InlineData(0.85f, 0f)]
    [InlineData(0.95f, 0.5f)]
    [InlineData(1.15f, 0f)]
    [InlineData(1.65f, 0.5f)]
    [InlineData(2.35f, 0.5f)]
    [InlineData(2.55f, 0f)]
    public void Blinks_white_at_half_strength_on_its_timing(float at, float alpha)
    {
        // Showing n, counted from 0, lasts from 0.2 + 0.7n to 0.4 + 0.7n s, so 2.35 s lies in n =
        // 3 (2.3 to 2.5). The samples keep five frames away from the nearest edge, which absorbs
        // rounding in the frame times.
        var f = new Fixture();
        f.Host.Run(at);
        Assert.Equal(alpha, f.Alpha);
        Assert.Equal(1f, f.Tip.material!.color.r);
    }

    [Fact]
    public void Shows_for_two_sevenths_of_the_time_and_leaves_the_shared_material_alone()
    {
        var f = new Fixture();
        f.Host.Run(0.2f);
        // 7 s is ten periods or 700 frames, about 200 of them lit; the tolerance allows 14 frames
        // either way.
        Assert.Equal(0.2f / 0.7f, f.ShownShare(7f), 0.02f);
        Assert.NotSame(f.Shared, f.Tip.material);
        Assert.Equal(0f, f.Shared.color.a);
    }

    [Fact]
    public void Switching_it_off_hides_it_and_each_showing_keeps_one_blink()
    {
        var f = new Fixture();
        f.Host.Run(0.3f);
        Assert.Equal(0.5f, f.Alpha);
        for (int i = 0; i < 3; i++)
        {
            f.Tip.sceneObject.SetActive(false);
            Assert.Equal(0f, f.Alpha);
            f.Host.Run(0.35f);
            Assert.Equal(0f, f.Alpha);
            f.Tip.sceneObject.SetActive(true);
            // The timing starts afresh at each switch-on: dark at 0.15 s, lit at 0.25 s.
            f.Host.Run(0.15f);
            Assert.Equal(0f, f.Alpha);
            f.Host.Run(0.1f);
            Assert.Equal(0.5f, f.Alpha);
        }
        // A timer left over from an earlier showing would add its own blinks and push the share
        // above two sevenths.
        f.Host.Run(0.15f);
        Assert.Equal(0.2f / 0.7f, f.ShownShare(7f), 0.02f);
    }

    [Fact]
    public void Destroying_it_ends_the_blink()
    {
        var f = new Fixture();
        f.Host.Run(0.3f);
        f.Host.World.Destroy(f.Tip.sceneObject);
        f.Host.Step();
        Assert.False(f.Tip.IsInvoking());
    }
}
