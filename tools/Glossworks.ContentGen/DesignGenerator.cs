/*
 * Builds level designs from a random source seeded with each level's path, and turns a design into
 * JSON text. Normal, Exotic and Daily first settle a Plan, the ordered stage kinds plus a piercing
 * flag, then hand it with the same Rng to Make, which picks colours, tools, paths and pearls.
 * Bonus is written out by hand and draws nothing. Because one Rng runs through planning and
 * making, adding, removing or reordering a draw changes what comes after it in that level, but
 * leaves other levels alone. ToJson is separate and only reads a finished design.
 */
using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;

namespace Glossworks.ContentGen;

/// <summary>Makes the level designs. Run once; its output is committed and never regenerated blindly.</summary>
public static class DesignGenerator
{
    /// <summary>
    /// The order of kinds is the order of the stages. Make only reads the list, so the shared plans
    /// in FirstTen stay unchanged between calls.
    /// </summary>
    private sealed record Plan(List<StageKind> kinds, bool piercing);

    /// <summary>
    /// Lazy: a design is built when the caller steps to it. Design numbers start at 0, exotic and
    /// daily numbers at 1.
    /// </summary>
    public static IEnumerable<LevelDesign> All()
    {
        // The upper bound is exclusive here and inclusive in the two loops below, matching the
        // different starting numbers.
        for (int d = 0; d < LevelTables.DesignCount; d++) yield return Normal(d);
        for (int e = 1; e <= LevelTables.ExoticLevelCount; e++) yield return Exotic(e);
        for (int n = 1; n <= LevelTables.DailyLevelCount; n++) yield return Daily(n);
        yield return Bonus();
    }

    // ---- normal levels ------------------------------------------------------------------------

    private static readonly Dictionary<int, Plan> FirstTen = new()
    {
        // level 1 … 10 (design numbers of the first ten levels): each stage kind is met early
        [1] = new(new() { StageKind.BadLip, StageKind.Paint }, false),
        [2] = new(new() { StageKind.BadLip, StageKind.Paint, StageKind.Spray }, false),
        [3] = new(new() { StageKind.BadLip, StageKind.Spray, StageKind.Paint }, false),
        [4] = new(new() { StageKind.BadLip, StageKind.Paint, StageKind.Stencil }, false),
        [5] = new(new() { StageKind.BadLip, StageKind.Roll }, false),
        [6] = new(new() { StageKind.BadLip, StageKind.Paint, StageKind.Pearls }, false),
        [7] = new(new() { StageKind.BadLip, StageKind.Paint }, true),
        [8] = new(new() { StageKind.BadLip, StageKind.Spray, StageKind.Roll, StageKind.Stencil }, false),
        [9] = new(new() { StageKind.BadLip, StageKind.Roll, StageKind.Pearls }, false),
        [10] = new(new() { StageKind.BadLip, StageKind.Paint, StageKind.Stencil, StageKind.Pearls }, true),
    };

    /// <summary>
    /// Levels 1 to 10 take their fixed plan and spend no draws on planning; other levels draw a
    /// plan first, so Make starts further along the random sequence.
    /// </summary>
    public static LevelDesign Normal(int design)
    {
        var path = LevelTables.LevelPath(design);
        var rng = new Rng(path);
        // A design with no first level is treated as level 60, which falls in PlanFor's second
        // band: 2 or 3 stages after the bad lip and a 0.3 chance of a piercing.
        int level = LevelTables.FirstLevelOfDesign(design) ?? 60;
        var plan = FirstTen.TryGetValue(level, out var p) ? p : PlanFor(rng, level);
        return Make(path, rng, plan, level, exotic: false);
    }

    /// <summary>
    /// Returns BadLip, one coat, then extra - 1 later stages. Int excludes its upper bound, so
    /// level 20 gets 2 or 3 stages in all and level 130 gets 4 or 5.
    /// </summary>
    private static Plan PlanFor(Rng rng, int level)
    {
        // more stages and more kinds of stage as the levels go on
        int extra = level switch
        {
            <= 25 => rng.Int(1, 3),
            <= 60 => rng.Int(2, 4),
            <= 120 => rng.Int(2, 5),
            _ => rng.Int(3, 5),
        };
        float piercingChance = level <= 25 ? 0.2f : level <= 60 ? 0.3f : level <= 120 ? 0.4f : 0.5f;
        var kinds = new List<StageKind> { StageKind.BadLip };
        // The first stage after the bad lip is a coat, so stencils and pearls have something
        // beneath them. Paint is listed twice and comes up half the time.
        kinds.Add(rng.Pick(new[] { StageKind.Paint, StageKind.Paint, StageKind.Spray, StageKind.Roll }));
        // Repeated entries act as weights: a stencil has 2 chances in 6, the other kinds 1 in 6.
        var later = new List<StageKind> { StageKind.Paint, StageKind.Spray, StageKind.Roll, StageKind.Stencil, StageKind.Stencil, StageKind.Pearls };
        for (int i = 1; i < extra; i++)
        {
            var k = rng.Pick(later);
            // A second pearl stage becomes a stencil, so the list holds at most one and the single
            // Remove below is enough.
            if (k == StageKind.Pearls && kinds.Contains(StageKind.Pearls)) k = StageKind.Stencil;
            kinds.Add(k);
        }
        // pearls sit on the finished coats: move them to the end
        if (kinds.Remove(StageKind.Pearls)) kinds.Add(StageKind.Pearls);
        return new Plan(kinds, rng.Chance(piercingChance));
    }

    /// <summary>
    /// Turns a plan into a finished design. The level number only decides whether the early
    /// settings apply; the exotic flag selects the palettes, stencil pool, pearl count and gem
    /// style.
    /// </summary>
    private static LevelDesign Make(string path, Rng rng, Plan plan, int level, bool exotic)
    {
        var coat = exotic ? rng.Pick(Palette.Exotic) : rng.Pick(Palette.Coats);
        var accent = exotic ? rng.Pick(Palette.Exotic) : rng.Pick(Palette.Accents);
        if (accent.hex == coat.hex) accent = Palette.Accents[(Array.IndexOf(Palette.Accents, accent) + 3) % Palette.Accents.Length];
        string? stencilName = null;
        var stages = new List<StageDesign>();
        // Early levels use fixed waiting times, the first rolling path and three pearls. These
        // branches skip their draws, so moving this limit also changes later choices in the
        // affected levels.
        bool early = level <= 10;
        // Counts the Paint, Spray and Roll stages so far; stencils and pearls leave it alone. The
        // first coat has the pure coat colour, the second is 35% of the way to the accent and the
        // third 70%.
        int coatIndex = 0;
        foreach (var k in plan.kinds)
        {
            // later coats shift towards the accent colour
            var colour = coatIndex == 0 ? Palette.C(coat.hex) : Color.Lerp(Palette.C(coat.hex), Palette.C(accent.hex), 0.35f * coatIndex);
            switch (k)
            {
                case StageKind.BadLip:
                    stages.Add(new StageDesign { kind = k, brushType = BrushType.HitThrough, tool = "lasergun", color = Palette.C("#FF3B6B") });
                    break;
                case StageKind.Paint:
                    // Initialisers run in written order, so the tool is drawn before the time.
                    // Swapping the two lines would change the generated levels.
                    stages.Add(new StageDesign
                    {
                        kind = k, brushType = BrushType.HitThrough, tool = rng.Chance(0.6f) ? "lipstick" : "brush", color = colour,
                        nextEnableTime = early ? 3f : R1(rng.Float(3.5f, 5f)),
                    });
                    coatIndex++;
                    break;
                case StageKind.Spray:
                    stages.Add(new StageDesign
                    {
                        kind = k, brushType = BrushType.HitParticle, tool = "spray", color = colour,
                        nextEnableTime = early ? 2.5f : R1(rng.Float(3f, 4.5f)),
                    });
                    coatIndex++;
                    break;
                case StageKind.Roll:
                    // The path takes a varying number of draws: none for early levels, one for the
                    // shape otherwise.
                    stages.Add(new StageDesign
                    {
                        kind = k, brushType = BrushType.HitNearByPath, tool = "roller", color = colour,
                        pathPoints = RollPath(rng, early),
                    });
                    coatIndex++;
                    break;
                case StageKind.Stencil:
                    // Exotic levels draw from the small bold pool, others from the larger one.
                    var pool = exotic ? Palette.BoldStencils : Palette.Stencils;
                    var st = rng.Pick(pool);
                    // A repeat of the previous stencil moves on to the next entry, wrapping at the
                    // end of the pool. Only the latest stencil is compared, so an earlier one can
                    // come back after a different one.
                    if (st == stencilName) st = pool[(Array.IndexOf(pool, st) + 1) % pool.Length];
                    stencilName = st;
                    bool spray = rng.Chance(0.35f);
                    // Stencils use the plain accent colour, not the blended coat colour. The one
                    // spray draw sets brush type and tool together so that they agree.
                    stages.Add(new StageDesign
                    {
                        kind = k, brushType = spray ? BrushType.HitParticle : BrushType.HitThrough, tool = spray ? "spray" : "brush",
                        color = Palette.C(accent.hex), stencil = st,
                        nextEnableTime = early ? 2.5f : R1(rng.Float(2.5f, 4f)),
                    });
                    break;
                case StageKind.Pearls:
                    // Three pearls early, 5 to 7 on exotic levels and 3 to 6 otherwise, since the
                    // upper bound of Int is excluded.
                    stages.Add(new StageDesign
                    {
                        kind = k, brushType = BrushType.PearlStich, tool = "needle", color = Palette.C("#FFFFFF"),
                        pearls = Pearls(rng, early ? 3 : exotic ? rng.Int(5, 8) : rng.Int(3, 7), exotic),
                    });
                    break;
            }
        }
        // Positions 0 to 2 and types 0 to 1 are cast straight to the enums, so these ranges depend
        // on the enums' numeric values. For exotic levels the colour test stops at the flag and
        // draws nothing.
        PiercingDesign? piercing = plan.piercing
            ? new PiercingDesign
            {
                position = (PearcingPosition)rng.Int(0, 3),
                type = (PearcingType)rng.Int(0, 2),
                color = exotic || rng.Chance(0.4f) ? Palette.C("#E6C15A") : Palette.C("#D9DDE3"),
            }
            : null;
        // The last stencil wins the title, as in "Rose Hearts". Without a stencil it is "Rose
        // Pearls", then "Rose & Sky" for several coats, or "Rose Gloss" for one. Substring relies
        // on stencil names starting with "Stencils/".
        string title = stencilName != null
            ? $"{coat.name} {stencilName.Substring("Stencils/".Length)}"
            : stages.Any(s => s.kind == StageKind.Pearls) ? $"{coat.name} Pearls" : $"{coat.name} {(coatIndex > 1 ? "& " + accent.name : "Gloss")}";
        // The work states are derived from the finished stage list and the presence of a piercing,
        // so this must come after both are settled.
        return new LevelDesign
        {
            path = path, title = title, stages = stages, piercing = piercing,
            workStates = LevelDesign.OrderFor(stages, piercing != null),
        };
    }

    /// <summary>
    /// Rounds to the nearest half: 3.7 doubles to 7.4, rounds to 7 and gives 3.5.
    /// </summary>
    private static float R1(float v) => MathF.Round(v * 2f) / 2f;

    /// <summary>Rolling paths over the lips, control points on the lip surface.</summary>
    private static Vector3[] RollPath(Rng rng, bool early)
    {
        // Values 0 to 3 have their own case and 4 falls to the default loop. In U and L below, s
        // runs across the mouth from negative left to positive right.
        int shape = early ? 0 : rng.Int(0, 5);
        var pts = new List<Vector3>();
        void U(float s, float t) => pts.Add(LipGeometry.Point(LipSide.Upper, s, t));
        void L(float s, float t) => pts.Add(LipGeometry.Point(LipSide.Lower, s, t));
        switch (shape)
        {
            case 0: // along the upper lip from corner to corner, back along the lower lip in a wave between its border
                    // and its line (one band is narrower than the lower lip is tall), and over the left corner again
                for (int i = 0; i <= 4; i++) U(-0.98f + 0.49f * i, 0.5f);
                // Nine points from 0.98 back to -0.98, starting at the corner where the upper pass
                // ended, with even points at 0.88 and odd ones at 0.22.
                for (int i = 0; i <= 8; i++) L(0.98f - 0.245f * i, i % 2 == 0 ? 0.88f : 0.22f);
                U(-0.98f, 0.3f);
                break;
            case 1: // zigzag between the lips from left to right
                // Even steps are on the upper lip, so the nine points both start and end there, at
                // -0.84 and 0.84.
                for (int i = 0; i <= 8; i++) { float s = -0.84f + 0.21f * i; if (i % 2 == 0) U(s, 0.55f); else L(s, 0.5f); }
                break;
            case 2: // a wave along the lower lip, then the upper lip
                for (int i = 0; i <= 5; i++) L(-0.82f + 0.328f * i, i % 2 == 0 ? 0.3f : 0.7f);
                // Runs right to left, since the lower wave has just ended at s = 0.82; starting
                // from the left would add a long jump across the mouth.
                for (int i = 0; i <= 5; i++) U(0.82f - 0.328f * i, i % 2 == 0 ? 0.35f : 0.7f);
                break;
            case 3: // lower lip only, twice across
                // Goes out at 0.35 and returns at 0.7, so the two passes cover different heights
                // of the lip.
                for (int i = 0; i <= 4; i++) L(-0.8f + 0.4f * i, 0.35f);
                for (int i = 0; i <= 4; i++) L(0.8f - 0.4f * i, 0.7f);
                break;
            default: // a loop around the mouth
                U(-0.85f, 0.4f); U(-0.45f, 0.6f); U(0f, 0.55f); U(0.45f, 0.6f); U(0.85f, 0.4f);
                L(0.6f, 0.55f); L(0.2f, 0.6f); L(-0.2f, 0.6f); L(-0.6f, 0.55f);
                break;
        }
        // Three decimals survive the four-decimal JSON output, so the stored points equal the ones
        // in memory.
        return pts.Select(Round).ToArray();
    }

    /// <summary>
    /// Picks a layout, collects spots as lip coordinates, then converts them to surface positions
    /// and uv. With gems set, stones get individual colours and a larger size.
    /// </summary>
    private static IReadOnlyList<PearlDesign> Pearls(Rng rng, int count, bool gems)
    {
        int layout = rng.Int(0, 4);
        var spots = new List<(LipSide lip, float s, float t)>();
        switch (layout)
        {
            case 0: // a row along the lower lip
                for (int i = 0; i < count; i++) spots.Add((LipSide.Lower, Spread(i, count, 0.7f), 0.55f));
                break;
            case 1: // a row along the upper lip
                for (int i = 0; i < count; i++) spots.Add((LipSide.Upper, Spread(i, count, 0.7f), 0.5f));
                break;
            case 2: // alternating over both lips
                for (int i = 0; i < count; i++) spots.Add((i % 2 == 0 ? LipSide.Lower : LipSide.Upper, Spread(i, count, 0.72f), i % 2 == 0 ? 0.55f : 0.5f));
                break;
            default: // a cluster in the middle of the lower lip with two on the upper lip
                // With 7 pearls, 5 go below and 2 above; with 3, one goes below at the centre.
                int lower = Math.Max(1, count - 2);
                for (int i = 0; i < lower; i++) spots.Add((LipSide.Lower, Spread(i, lower, 0.45f), i % 2 == 0 ? 0.45f : 0.7f));
                for (int i = 0; i < count - lower; i++) spots.Add((LipSide.Upper, i == 0 ? -0.45f : 0.45f, 0.5f));
                break;
        }
        // Plain pearls share one colour for the whole level, drawn once here. For gems it stays
        // null and is not read.
        string? pearlColour = gems ? null : rng.Chance(0.7f) ? "#FFF8F0" : rng.Pick(Palette.Gems);
        // The gem colour is drawn inside this lambda, so ToArray is needed to run it exactly once;
        // enumerating the query again would draw new colours.
        return spots.Select((sp, i) =>
        {
            // The position is rounded first and the uv computed from the rounded value, so the two
            // stored values describe the same spot.
            var pos = Round(LipGeometry.Point(sp.lip, sp.s, sp.t));
            return new PearlDesign
            {
                lip = sp.lip, position = pos, uv = Round2(LipGeometry.Uv(sp.lip, pos)),
                color = gems ? Palette.C(Palette.Gems[(i + rng.Int(0, 3)) % Palette.Gems.Length]) : Palette.C(pearlColour!),
                size = gems ? 1.15f : 1f,
            };
        }).ToArray();
    }

    /// <summary>
    /// Spaces n values evenly from -half to half: 5 pearls with half 0.7 give -0.7, -0.35, 0, 0.35
    /// and 0.7. A single item goes to the centre, which also avoids dividing by zero.
    /// </summary>
    private static float Spread(int i, int n, float half) => n <= 1 ? 0f : -half + 2f * half * i / (n - 1);

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
    private static Vector2 Round2(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));

    // ---- exotic, daily and bonus levels --------------------------------------------------------

    public static LevelDesign Exotic(int number)
    {
        var path = LevelTables.ExoticPath(number);
        var rng = new Rng(path);
        var kinds = new List<StageKind> { StageKind.BadLip, rng.Chance(0.5f) ? StageKind.Spray : StageKind.Paint, StageKind.Stencil };
        // Index 2 lies between the first coat and the stencil, so the stencil still comes after
        // the rolled coat.
        if (rng.Chance(0.5f)) kinds.Insert(2, StageKind.Roll);
        kinds.Add(StageKind.Pearls);
        // Here 100 only has to be above 10, to keep the early settings off.
        return Make(path, rng, new Plan(kinds, rng.Chance(0.7f)), 100, exotic: true);
    }

    public static LevelDesign Daily(int number)
    {
        var path = LevelTables.DailyPath(number);
        var rng = new Rng(path);
        var kinds = new List<StageKind> { StageKind.BadLip };
        kinds.Add(rng.Pick(new[] { StageKind.Paint, StageKind.Spray, StageKind.Roll }));
        kinds.Add(rng.Pick(new[] { StageKind.Stencil, StageKind.Spray, StageKind.Paint, StageKind.Pearls }));
        // The chance is tested first, so its draw is spent even when the last stage is already
        // pearls. The second test prevents two pearl stages in a row.
        if (rng.Chance(0.4f) && kinds[^1] != StageKind.Pearls) kinds.Add(StageKind.Pearls);
        return Make(path, rng, new Plan(kinds, rng.Chance(0.3f)), 40, exotic: false);
    }

    public static LevelDesign Bonus()
    {
        // Fixed values without a random source, so changes in the palettes or in Rng do not alter
        // this level.
        var stages = new List<StageDesign>
        {
            new() { kind = StageKind.BadLip, brushType = BrushType.HitThrough, tool = "lasergun", color = Palette.C("#FF3B6B") },
            new() { kind = StageKind.Spray, brushType = BrushType.HitParticle, tool = "spray", color = Palette.C("#FF5CA8"), nextEnableTime = 2f },
            new() { kind = StageKind.Stencil, brushType = BrushType.HitParticle, tool = "spray", color = Palette.C("#FFF27A"), stencil = "Stencils/Stars", nextEnableTime = 2f },
        };
        return new LevelDesign
        {
            path = LevelTables.BonusPath, title = "Party Pop", stages = stages,
            workStates = LevelDesign.OrderFor(stages, false),
        };
    }

    // ---- writing ---------------------------------------------------------------------------------

    public static string ToJson(LevelDesign d)
    {
        // The path is not part of the text, so the caller has to keep it to know where the JSON
        // belongs. Enum values are written by member name; renaming a member changes the output.
        var j = new Json().Obj();
        j.Str("title", d.title);
        j.StrList("workStates", d.workStates.Select(w => w.ToString()));
        j.Arr("stages");
        foreach (var s in d.stages)
        {
            j.Obj();
            j.Str("kind", s.kind.ToString()).Str("brushType", s.brushType.ToString()).Str("tool", s.tool).Col("color", s.color);
            // Stencil, time, path points and pearls are left out when absent, zero or empty, so a
            // reader must cope with missing keys.
            if (s.stencil != null) j.Str("stencil", s.stencil);
            if (s.nextEnableTime > 0) j.Num("nextEnableTime", s.nextEnableTime);
            if (s.pathPoints.Count > 0) { j.Arr("pathPoints"); foreach (var p in s.pathPoints) j.Vec(null, p); j.EndArr(); }
            if (s.pearls.Count > 0)
            {
                j.Arr("pearls");
                foreach (var p in s.pearls)
                {
                    j.Obj().Str("lip", p.lip.ToString()).Vec("uv", p.uv).Vec("position", p.position);
                    if (p.color.HasValue) j.Col("color", p.color.Value);
                    // The normal size of 1 is omitted, with a small tolerance for float error;
                    // gems at 1.15 are written.
                    if (MathF.Abs(p.size - 1f) > 1e-4f) j.Num("size", p.size);
                    j.EndObj();
                }
                j.EndArr();
            }
            j.EndObj();
        }
        j.EndArr();
        if (d.piercing != null)
            j.Obj("piercing").Str("position", d.piercing.position.ToString()).Str("type", d.piercing.type.ToString()).Col("color", d.piercing.color).EndObj();
        j.EndObj();
        return j.ToString();
    }
}
