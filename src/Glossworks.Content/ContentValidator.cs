/*
 * Runs a fixed list of named checks against one loaded ContentLibrary and turns the outcome into
 * report lines and an exit code. Run loads the library first, since the checks read from it, then
 * walks Checks() in order, giving each check the same library and a fresh fault list. The public
 * fault methods yield messages about the single table, design or mesh they are given, while the
 * private wrappers loop over the library and name the asset concerned. Faults are collected, not
 * thrown, so one run shows as many problems as it can. Report holds the two counters that decide
 * the result.
 */
using System.Numerics;
using Glossworks.Content.Data;
using Glossworks.Content.Meshes;
using Glossworks.Engine;
using Glossworks.Game.LevelPlay;
using Glossworks.Game.Metagame;

namespace Glossworks.Content;

/// <summary>
/// Loads every asset the game can ask for and checks what the game relies on. Prints one line per
/// check and returns 0 when everything holds, 1 otherwise.
/// </summary>
public static class ContentValidator
{
    /// <summary>The catalogues' kinds and the way their pages hand items out.</summary>
    public static readonly IReadOnlyDictionary<string, (StoreItemType type, StoreOwnType? own)> ExpectedStores =
        new Dictionary<string, (StoreItemType, StoreOwnType?)>
        {
            // CatalogFaults loops over these entries, so a new catalogue needs a row here to get
            // the per-catalogue checks. Keys are compared ordinally: the capital S in
            // "Chest_LipStickStore" has to match the loaded path exactly. A null own value demands
            // that the catalogue's OwnType is null too.
            ["Stores/Coin_LipstickStore"] = (StoreItemType.Lipstick, StoreOwnType.Coin),
            ["Stores/RV_LipstickStore"] = (StoreItemType.Lipstick, StoreOwnType.RV),
            ["Stores/Chest_LipStickStore"] = (StoreItemType.Lipstick, StoreOwnType.Chest),
            ["Stores/DailyBonus_LipstickStore"] = (StoreItemType.Lipstick, StoreOwnType.DailyBonus),
            ["Stores/Coin_FrameStore"] = (StoreItemType.PhotoFrame, StoreOwnType.Coin),
            ["Stores/Mystery_FrameStoreCommon"] = (StoreItemType.PhotoFrame, StoreOwnType.MysteryBox_Common),
            ["Stores/Mystery_FrameStoreRare"] = (StoreItemType.PhotoFrame, StoreOwnType.MysteryBox_Rare),
            ["Stores/RV_LaserGunStore"] = (StoreItemType.LaserGun, StoreOwnType.RV),
            ["Stores/Awesome_Frames"] = (StoreItemType.PhotoFrame, null),
        };

    /// <summary>Coin pages price the next item by how many are owned; the price table has entries for 0 … 9 owned.</summary>
    public const int MaxCoinStoreItems = 9;

    /// <summary>How far a pearl or path point may lie from the lip surface.</summary>
    public const float SurfaceTolerance = 0.02f;

    /// <summary>
    /// The load is handed over as a delegate, not run here, so that a ContentException from it is
    /// caught and reported by the other overload.
    /// </summary>
    public static int Run(TextWriter output) => Run(output, () => ContentLibrary.Load(new EmbeddedContentSource()));

    /// <summary>
    /// Taking the loader as a delegate lets a caller check any library. A ContentException from it
    /// ends the run with one fault and result 1; any other exception type from the loader reaches
    /// the caller.
    /// </summary>
    public static int Run(TextWriter output, Func<ContentLibrary> load)
    {
        var report = new Report(output);
        ContentLibrary lib;
        // Without a library there is nothing to check, so a failed load prints its single fault
        // and the summary and skips the whole check list.
        try { lib = load(); }
        catch (ContentException ex) { report.Fault("content files", ex.Message); return report.Finish(); }
        // Loading counts as a passed check of its own, so a clean run over the 17 entries of
        // Checks() ends with 18 checks passed.
        report.Ok($"content files read from {lib.Source.Label}: {lib.LevelPaths.Count()} level designs, {lib.Stores.Count()} store catalogues, " +
            $"{lib.Skins.Count()} skins, {lib.LipstickLooks.Count} lipsticks, {lib.LaserGunLooks.Count} laser guns, {lib.FrameLooks.Count} frames, {lib.ToolsUnlockWithOrder.Count} tools to unlock");
        foreach (var (name, check) in Checks())
        {
            // A new list per check keeps one check's messages from being reported under the next
            // check's name.
            var faults = new List<string>();
            // An exception inside a check becomes one more fault of that check, next to those
            // already added, and the remaining checks still run. It does end the check that threw,
            // so assets later in its loop go unexamined until the cause is mended.
            try { check(lib, faults); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { faults.Add($"{ex.GetType().Name}: {ex.Message}"); }
            // Passes are counted per check but faults per message: a check with three messages
            // adds three faults and no pass.
            if (faults.Count == 0) report.Ok(name);
            foreach (var f in faults) report.Fault(name, f);
        }
        return report.Finish();
    }

    /// <summary>The checks by name; each adds a message per fault it finds.</summary>
    public static IEnumerable<(string name, Action<ContentLibrary, List<string>> check)> Checks()
    {
        // The order of the yields is the order of the printed lines. The library argument is
        // ignored here because the level tables are static.
        yield return ("level tables", (_, f) => f.AddRange(TableFaults()));
        yield return ("every design number the tables can produce exists", DesignsExist);
        // The delegate type selects the private overload that takes the library and a list, not
        // the public one that takes a single design.
        yield return ("level designs: work-state order and stages", DesignFaults);
        yield return ("stencils named by the designs exist", StencilsExist);
        yield return ("pearls and path points lie on the lips", PointsOnLips);
        yield return ("every pearl of every design sits on its lip as built", PearlsOnBuiltLips);
        yield return ("store catalogues", (lib, f) => f.AddRange(CatalogFaults(lib.Stores.ToList())));
        yield return ("item looks for every catalogue id", ItemLooks);
        yield return ("skin themes from light to deep", SkinFaults);
        yield return ("tool-unlock order", ToolFaults);
        yield return ("head and lip meshes", MeshFaults);
        yield return ("bad lips: 8 to 20 pieces each", BadLipFaults);
        yield return ("keys, pearls, rings, stencil card, backdrop", PropFaults);
        yield return ("tool models, and a display model for every lipstick and laser gun", ToolModelFaults);
        yield return ("stencil pictures open and close somewhere", StencilPictureFaults);
        yield return ("a frame picture for every frame id, see-through in the middle", FramePictureFaults);
        yield return ("icons, tool icons and skin pictures", IconFaults);
    }

    // ---- tables ----------------------------------------------------------------------------------

    public static IEnumerable<string> TableFaults()
    {
        // The layout is 20 fixed entries, 175 mixed ones and 20 closing ones, 215 together. Skip
        // and Take accept a short array, so a wrong length is reported without stopping the
        // comparisons that follow.
        var lio = LevelTables.levelsInOrder;
        if (lio.Length != 215) yield return $"levelsInOrder has {lio.Length} entries, not 215";
        var first = new[] { 0, 65, 61, 52, 59, 14, 85, 45, 38, 21, 171, 76, 144, 48, 84, 8, 96, 64, 1, 160 };
        if (!lio.Take(20).SequenceEqual(first)) yield return "levelsInOrder's first twenty entries differ from the fixed list";
        // Enumerable.Range takes a start and a count, so this is 199 up to 199 + 20 - 1 = 218.
        if (!lio.Skip(195).SequenceEqual(Enumerable.Range(199, 20))) yield return "levelsInOrder's last twenty entries are not 199 … 218";
        var middle = lio.Skip(20).Take(175).ToArray();
        var never = new HashSet<int> { 11, 146, 152, 153, 154, 155 };
        // The numbers 1 to 198 without the 6 in never leave 192. Nineteen of the first twenty
        // entries fall in that range (0 does not), which leaves 173, and the second 111 and 116
        // added next bring it to the 175 of the middle part.
        var expected = Enumerable.Range(1, 198).Where(n => !never.Contains(n) && !first.Contains(n)).ToList();
        expected.Add(111); expected.Add(116);
        // Both sides are sorted, so this compares contents including repeats and leaves the order
        // free. Only the positions of 111 and 116 are pinned, by the next two checks.
        if (!middle.OrderBy(n => n).SequenceEqual(expected.OrderBy(n => n)))
            yield return "levels 21 … 195 do not use every remaining design from 1 to 198 once (111 and 116 twice)";
        // Levels count from 1 and the array from 0, so level 41 is index 40 and level 160 is index
        // 159. The length test keeps a short table from throwing here.
        if (lio.Length >= 160 && (lio[40] != 111 || lio[159] != 111)) yield return "111 must be levels 41 and 160";
        if (lio.Length >= 119 && (lio[99] != 116 || lio[118] != 116)) yield return "116 must be levels 100 and 119";
        // The second table has to repeat the first from its second entry on, so any edit to
        // levelsInOrder needs the same edit in levelsAfterOrder.
        if (!LevelTables.levelsAfterOrder.SequenceEqual(lio.Skip(1))) yield return "levelsAfterOrder is not levelsInOrder without its first entry";
        if (!LevelTables.exoticLevelsInOrder.OrderBy(n => n).SequenceEqual(Enumerable.Range(1, 23)))
            yield return "exoticLevelsInOrder is not a permutation of 1 … 23";
        if (LevelTables.haveBadLip.Length != 24 || LevelTables.haveBadLip.Any(v => v is not (0 or 1))) yield return "haveBadLip must hold 24 values of 0 or 1";
        if (!LevelTables.dailyBonusLevels.OrderBy(n => n).SequenceEqual(Enumerable.Range(1, 92)))
            yield return "the daily level order is not a permutation of 1 … 92";
    }

    /// <summary>Every path the level choice can build: normal (both tables), exotic, daily and bonus.</summary>
    public static IEnumerable<string> ReachablePaths()
    {
        // The two tables share most of their numbers; Distinct keeps a missing design from being
        // reported once per use.
        foreach (var d in LevelTables.levelsInOrder.Concat(LevelTables.levelsAfterOrder).Distinct()) yield return LevelTables.LevelPath(d);
        foreach (var e in LevelTables.exoticLevelsInOrder) yield return LevelTables.ExoticPath(e);
        foreach (var n in LevelTables.dailyBonusLevels) yield return LevelTables.DailyPath(n);
        yield return LevelTables.BonusPath;
    }

    private static void DesignsExist(ContentLibrary lib, List<string> f)
    {
        foreach (var p in ReachablePaths()) if (!lib.HasLevel(p)) f.Add($"'{p}' is missing");
    }

    private static void DesignFaults(ContentLibrary lib, List<string> f)
    {
        foreach (var path in lib.LevelPaths) f.AddRange(DesignFaults(lib.Level(path)).Select(m => $"{path}: {m}"));
    }

    /// <summary>Faults of one design beyond what the loader refuses (the loader already checks the order and each stage).</summary>
    public static IEnumerable<string> DesignFaults(LevelDesign d)
    {
        // OrderFault and StageFault return null when nothing is wrong. ContentLoader throws on the
        // same rules, so these lines matter for designs that were built without it.
        var order = DesignRules.OrderFault(d);
        if (order != null) yield return order;
        for (int i = 0; i < d.stages.Count; i++)
        {
            var s = DesignRules.StageFault(d.stages[i]);
            if (s != null) yield return $"stage {i}: {s}";
        }
        // the game manager may drop the bad-lip stage of any level, and the bonus level's lip is made in it
        if (!d.hasBadLip) yield return "every level starts with a bad-lip stage (the game may remove it, and that needs RemoveBadLip)";
    }

    private static void StencilsExist(ContentLibrary lib, List<string> f)
    {
        // Stencil paths are matched by exact case. A stage with a null stencil uses none and is
        // skipped below.
        var known = new HashSet<string>(Pictures.StencilPictures.Paths, StringComparer.Ordinal);
        foreach (var path in lib.LevelPaths)
            foreach (var s in lib.Level(path).stages)
                if (s.stencil != null && !known.Contains(s.stencil)) f.Add($"{path}: stencil '{s.stencil}' does not exist");
    }

    private static void PointsOnLips(ContentLibrary lib, List<string> f)
    {
        foreach (var path in lib.LevelPaths)
            foreach (var (s, i) in lib.Level(path).stages.Select((s, i) => (s, i)))
            {
                foreach (var p in s.pearls)
                {
                    // A pearl stores both a uv and a position. The uv is mapped onto the lip
                    // surface and has to land within SurfaceTolerance of the stored position, so
                    // editing one of the two without the other raises a fault. A null result means
                    // that the uv has no point on that lip.
                    var at = LipGeometry.PointAtUv(p.lip, p.uv);
                    if (at == null) f.Add($"{path}: stage {i}: a pearl's uv {p.uv} lies outside the {p.lip} lip");
                    else if (Vector3.Distance(at.Value, p.position) > SurfaceTolerance) f.Add($"{path}: stage {i}: a pearl at {p.position} is off the {p.lip} lip surface");
                }
                // Path points do not say which lip they belong to, so the nearer one counts.
                foreach (var p in s.pathPoints)
                    if (DistanceToLips(p) > SurfaceTolerance) f.Add($"{path}: stage {i}: path point {p} is off the lips");
            }
    }

    /// <summary>How far a pearl's centre may lie from the surface of the lip it decorates, in the built level.</summary>
    public const float PearlSurfaceTolerance = 0.02f;

    /// <summary>
    /// Builds every level with pearls and measures each gem's centre against the lip mesh it belongs to,
    /// where the level puts that mesh: this catches designs whose pearls float off the lip or sit on the
    /// skin, whatever moved them (the data, the lip shape or the lip's placement in the level).
    /// </summary>
    private static void PearlsOnBuiltLips(ContentLibrary lib, List<string> f)
    {
        foreach (var path in lib.LevelPaths)
        {
            // A design without pearls has nothing to measure, so the work of building its level is
            // skipped.
            var design = lib.Level(path);
            if (!design.stages.Any(s => s.pearls.Count > 0)) continue;
            f.AddRange(PearlsOffTheirLips(design, lib.Head).Select(m => $"{path}: {m}"));
        }
    }

    /// <summary>One message per pearl of <paramref name="design"/> whose gem lies off its lip in the built level.</summary>
    public static IEnumerable<string> PearlsOffTheirLips(LevelDesign design, HeadModel head)
    {
        // The level is assembled in a headless world because the gems and lip meshes get their
        // final places only there. PointsOnLips compares the data with LipGeometry alone and would
        // not notice a lip or gem that the assembly puts elsewhere.
        var host = new HeadlessHost();
        var w = host.World;
        var root = Templates.LevelAssembly.Level(w, design, head);
        var level = root.GetComponent<Level>();
        var lips = level?.LipInitial;
        // Nothing can be measured without the lips, so one message stands for the whole design and
        // the iteration ends.
        if (level == null || lips == null) { yield return "the level has no initial lips to put pearls on"; yield break; }
        // The lips are found by the child names "UpperLip" and "LowerLip". If the assembly renames
        // them, the lookup gives null and each built pearl on that lip is reported as having no
        // collider.
        MeshCollider? LipCollider(LipSide side) =>
            lips.transform.Find(side == LipSide.Upper ? "UpperLip" : "LowerLip")?.sceneObject.GetComponent<MeshCollider>();
        // Both colliders are looked up once here, then picked per pearl by the lip that its data
        // names.
        var colliders = new Dictionary<LipSide, MeshCollider?> { [LipSide.Upper] = LipCollider(LipSide.Upper), [LipSide.Lower] = LipCollider(LipSide.Lower) };
        int stageIndex = 0;
        // Zip pairs by position, so sub-level n is taken to be built from stage n of the design.
        foreach (var (stage, sd) in level.SubLevels.Zip(design.stages))
        {
            for (int k = 0; k < sd.pearls.Count; k++)
            {
                var want = sd.pearls[k];
                // Built pearls are matched to the data by index, so the assembly has to keep their
                // order. An index past the end of the built array counts as a pearl that was not
                // built.
                var gem = k < stage.Pearls.Length ? stage.Pearls[k].GemGO : null;
                if (gem == null) { yield return $"stage {stageIndex}: pearl {k} was not built"; continue; }
                var lip = colliders[want.lip];
                if (lip == null) { yield return $"stage {stageIndex}: pearl {k}: the {want.lip} lip has no collider to measure against"; continue; }
                var at = gem.transform.position;
                // Both points are in world space, so the placement of the lip and of the gem is
                // part of the measured distance.
                float d = Vector3.Distance(lip.ClosestPoint(at), at);
                // A gem 0.015 from the lip passes and one at 0.021 is reported. The invariant
                // format keeps a decimal point in the message whatever the machine's culture.
                if (d > PearlSurfaceTolerance)
                    yield return FormattableString.Invariant(
                        $"stage {stageIndex}: pearl {k} (uv {want.uv.X:0.###}, {want.uv.Y:0.###}) sits {d:0.000} off the {want.lip} lip at ({at.X:0.00}, {at.Y:0.00}, {at.Z:0.00})");
            }
            stageIndex++;
        }
    }

    /// <summary>Distance from a point to the nearer lip surface below or above it (as seen from the front).</summary>
    public static float DistanceToLips(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var side in new[] { LipSide.Upper, LipSide.Lower })
        {
            var at = LipGeometry.PointAtUv(side, LipGeometry.Uv(side, p));
            if (at != null) best = MathF.Min(best, Vector3.Distance(at.Value, p));
        }
        return best;
    }

    // ---- catalogues ------------------------------------------------------------------------------

    public static IEnumerable<string> CatalogFaults(IReadOnlyList<StoreCatalog> stores)
    {
        // Paths have to be unique: ToDictionary throws on a repeated one, which Run reports as a
        // fault of this check but a direct caller receives as an exception while enumerating.
        var byPath = stores.ToDictionary(s => s.path, StringComparer.Ordinal);
        foreach (var (path, (type, own)) in ExpectedStores)
        {
            // A missing catalogue gets this one message; the tests below need its contents.
            if (!byPath.TryGetValue(path, out var s)) { yield return $"'{path}' is missing"; continue; }
            if (s.ItemsType != type) yield return $"{path}: ItemsType is {s.ItemsType}, expected {type}";
            if (s.OwnType != own) yield return $"{path}: OwnType is {s.OwnType?.ToString() ?? "none"}, expected {own?.ToString() ?? "none"}";
            if (s.itemIDs.Count == 0) yield return $"{path}: no items";
            // Repeated ids need their own test because Except, used below, works on sets and drops
            // repeats.
            var dup = s.itemIDs.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
            if (dup.Count > 0) yield return $"{path}: ids listed twice: {string.Join(", ", dup)}";
            // The two lists must hold the same ids, though their order may differ. With ids a, b,
            // c and the unlock order c, a, d, the id b is never unlocked and d has no cell.
            var missing = s.itemIDs.Except(s.itemUnlockOrder).ToList();
            var extra = s.itemUnlockOrder.Except(s.itemIDs).ToList();
            if (missing.Count > 0) yield return $"{path}: ids never unlocked (not in itemUnlockOrder): {string.Join(", ", missing)}";
            if (extra.Count > 0) yield return $"{path}: itemUnlockOrder names ids without a cell: {string.Join(", ", extra)}";
            // The set differences above cannot see a repeat, so the count is compared with the
            // distinct count.
            if (s.itemUnlockOrder.Count != s.itemUnlockOrder.Distinct().Count()) yield return $"{path}: itemUnlockOrder repeats an id";
            // The limit follows the expected own type from ExpectedStores, not the one read from
            // the file, so a catalogue with a wrong OwnType is still held to it. Nine items pass
            // and ten do not.
            if (own == StoreOwnType.Coin && s.itemIDs.Count > MaxCoinStoreItems)
                yield return $"{path}: {s.itemIDs.Count} items; a coin page prices at most {MaxCoinStoreItems} (price table for 0 … 9 owned)";
            // Any type other than lipstick and laser gun falls to the frame prefix, so a new item
            // type needs its own arm here.
            string prefix = type switch { StoreItemType.Lipstick => "lipstick_", StoreItemType.LaserGun => "lasergun_", _ => "frame_" };
            foreach (var id in s.itemIDs.Where(i => !i.StartsWith(prefix, StringComparison.Ordinal)))
                yield return $"{path}: id '{id}' does not name a {type} ('{prefix}…')";
        }
        // an id belongs to one page, so owning it shows in one place
        var pages = stores.Where(s => s.OwnType != null).SelectMany(s => s.itemIDs.Select(i => (i, s.path))).GroupBy(x => x.i).Where(g => g.Count() > 1);
        // Catalogues with a null OwnType were filtered out of the grouping, so
        // Stores/Awesome_Frames may repeat frames that a page also offers.
        foreach (var g in pages) yield return $"'{g.Key}' is on several pages: {string.Join(", ", g.Select(x => x.path))}";
        // This runs only when the coin lipstick catalogue was found; its absence has already been
        // reported by the loop above. The id may be in any lipstick catalogue, not just the coin
        // one.
        if (byPath.TryGetValue("Stores/Coin_LipstickStore", out var coin) && !stores.Where(s => s.ItemsType == StoreItemType.Lipstick).Any(s => s.itemIDs.Contains("lipstick_0")))
            yield return "'lipstick_0' (owned from the start) is in no lipstick catalogue";
        if (!stores.Where(s => s.ItemsType == StoreItemType.LaserGun).Any(s => s.itemIDs.Contains("lasergun_0")))
            yield return "'lasergun_0' (owned from the start) is in no laser-gun catalogue";
        if (byPath.TryGetValue("Stores/Awesome_Frames", out var aw) && aw.itemIDs.Count == 0)
            yield return "Stores/Awesome_Frames needs at least one frame";
    }

    private static void ItemLooks(ContentLibrary lib, List<string> f)
    {
        foreach (var s in lib.Stores)
            foreach (var id in s.itemIDs)
            {
                // Each item type has its own look table, keyed by item id. A type without an arm
                // passes, so adding one means adding its table here.
                bool ok = s.ItemsType switch
                {
                    StoreItemType.Lipstick => lib.LipstickLooks.ContainsKey(id),
                    StoreItemType.LaserGun => lib.LaserGunLooks.ContainsKey(id),
                    StoreItemType.PhotoFrame => lib.FrameLooks.ContainsKey(id),
                    _ => true,
                };
                if (!ok) f.Add($"{s.path}: '{id}' has no look, so no display model or picture");
            }
    }

    private static void SkinFaults(ContentLibrary lib, List<string> f)
    {
        // The largest float lets the first skin pass, whatever its colour.
        float prev = float.MaxValue;
        foreach (var path in ContentLibrary.SkinPaths)
        {
            SkinThemeData s;
            // A missing skin leaves prev alone, so the next one is compared with the last skin
            // that did load.
            try { s = lib.Skin(path); } catch (AssetNotFoundException) { f.Add($"'{path}' is missing"); continue; }
            float l = Luminance(s.SkinColor);
            // Equal luminance is a fault as well. Each skin is compared with the one directly
            // before it: 0.60, 0.70, 0.65 reports just the second.
            if (l >= prev) f.Add($"{path}: skin colour is not deeper than the previous skin's");
            prev = l;
        }
    }

    /// <summary>
    /// Weighs the channels with the Rec. 709 luminance factors. They add up to 1, so black gives 0
    /// and white gives 1; the channels are used as stored, with no gamma conversion.
    /// </summary>
    public static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    private static void ToolFaults(ContentLibrary lib, List<string> f)
    {
        var t = lib.ToolsUnlockWithOrder;
        if (t.Count == 0) f.Add("no tools to unlock");
        foreach (var g in t.GroupBy(x => x.id).Where(g => g.Count() > 1)) f.Add($"tool '{g.Key}' listed twice");
        // A model has to be one of DesignRules.Tools, the same list that ToolModelFaults walks to
        // check the tool meshes.
        foreach (var x in t.Where(x => !DesignRules.Tools.Contains(x.model))) f.Add($"tool '{x.id}' uses unknown model '{x.model}'");
    }

    private static void MeshFaults(ContentLibrary lib, List<string> f)
    {
        foreach (var (name, m) in lib.Head.All) f.AddRange(MeshFaults(name, m));
    }

    /// <summary>
    /// Shared by the checks for heads, bad lips, props and tool models. The tests are independent,
    /// so one broken mesh can give several messages, each starting with the given name.
    /// </summary>
    public static IEnumerable<string> MeshFaults(string name, Mesh m)
    {
        if (m.vertexCount == 0 || m.triangleCount == 0) yield return $"{name}: empty mesh";
        // A mesh of 65535 vertices uses indices 0 to 65534, which fit in 16 bits.
        if (m.vertexCount > 65535) yield return $"{name}: {m.vertexCount} vertices do not fit 16-bit indices";
        if (m.triangles.Any(i => i < 0 || i >= m.vertexCount)) yield return $"{name}: an index points outside the vertices";
        // IsFinite rejects NaN as well as both infinities.
        if (m.vertices.Any(v => !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))) yield return $"{name}: a vertex is not finite";
        // Normals and texture coordinates go one to a vertex. An array of any other length is
        // reported as missing, not only an empty one.
        if (m.normals.Length != m.vertexCount) yield return $"{name}: normals missing";
        if (m.uv.Length != m.vertexCount) yield return $"{name}: texture coordinates missing";
    }

    /// <summary>
    /// Both limits are inclusive: 8 and 20 pieces pass, 7 and 21 do not.
    /// </summary>
    public const int MinBadLipPieces = 8, MaxBadLipPieces = 20;

    private static void BadLipFaults(ContentLibrary lib, List<string> f)
    {
        foreach (var path in BadLipMesh.Paths)
        {
            var bl = lib.BadLip(path);
            if (bl.pieces.Count < MinBadLipPieces || bl.pieces.Count > MaxBadLipPieces)
                f.Add($"{path}: {bl.pieces.Count} pieces, expected {MinBadLipPieces} … {MaxBadLipPieces}");
            foreach (var (p, i) in bl.pieces.Select((p, i) => (p, i))) f.AddRange(MeshFaults($"{path} piece {i}", p.mesh));
        }
        // The loop above sees only what BadLipMesh.Paths lists, so a name dropped from that list
        // would go unnoticed. These names are therefore spelled out: Lips_Bad1 to Lips_Bad7 and
        // the bonus level's lip.
        for (int r = 1; r <= 7; r++)
            if (!BadLipMesh.Paths.Contains("BadLips/Lips_Bad" + r)) f.Add($"'BadLips/Lips_Bad{r}' is missing");
        if (!BadLipMesh.Paths.Contains("BonusLevelLips/BonusLevelLip_1")) f.Add("'BonusLevelLips/BonusLevelLip_1' is missing");
    }

    private static void PropFaults(ContentLibrary lib, List<string> f)
    {
        if (LevelProps.KeyShapes.Count < 2) f.Add("the key object needs several alternative keys");
        foreach (var k in LevelProps.KeyShapes) f.AddRange(MeshFaults("Key " + k, lib.Key(k)));
        f.AddRange(MeshFaults("Pearl", lib.Pearl));
        f.AddRange(MeshFaults("Gem", lib.Gem));
        f.AddRange(MeshFaults("PearlHint", lib.PearlHint));
        // Walking the enum brings a newly added ring type into the check without an edit here.
        foreach (var t in Enum.GetValues<PearcingType>()) f.AddRange(MeshFaults("Ring " + t, lib.Ring(t)));
        f.AddRange(MeshFaults("StencilCard", lib.StencilCard));
        f.AddRange(MeshFaults("StencilRim", lib.StencilRim));
        f.AddRange(MeshFaults("Backdrop", lib.Backdrop));
    }

    private static void ToolModelFaults(ContentLibrary lib, List<string> f)
    {
        // Each tool is checked in each pose, so a new ToolPose value needs a model for all of
        // DesignRules.Tools.
        foreach (var tool in DesignRules.Tools)
            foreach (var pose in Enum.GetValues<ToolPose>())
                foreach (var part in lib.Tool(tool, pose).parts) f.AddRange(MeshFaults($"{tool} ({pose}) {part.name}", part.mesh));
        foreach (var s in lib.Stores.Where(s => s.ItemsType is StoreItemType.Lipstick or StoreItemType.LaserGun))
            foreach (var id in s.itemIDs)
            {
                // A missing display model gets one message and is skipped, since the part tests
                // need the model itself.
                if (!lib.HasToolDisplay(id)) { f.Add($"'ToolsDisplay/{id}' is missing"); continue; }
                var m = lib.ToolDisplay(id);
                if (m.parts.Count == 0) f.Add($"'ToolsDisplay/{id}' has no parts");
                // stores tint a lipstick's first material: it must be the bullet
                if (s.ItemsType == StoreItemType.Lipstick && m.parts[0].name != "Bullet") f.Add($"'ToolsDisplay/{id}': the first part is not the bullet");
            }
        foreach (var t in lib.ToolsUnlockWithOrder) if (lib.ToolUnlockModel(t.id).parts.Count == 0) f.Add($"tool '{t.id}' has no model");
    }

    private static void StencilPictureFaults(ContentLibrary lib, List<string> f)
    {
        foreach (var path in Pictures.StencilPictures.Paths)
        {
            var tex = lib.Stencil(path);
            int open = 0, closed = 0;
            // Pixels take four values each with alpha last, so the loop visits 3, 7, 11 and so on.
            // Alpha above 200 counts as open and below 30 as closed; values from 30 to 200, such
            // as soft edges, count as neither.
            for (int i = 3; i < tex.pixels.Length; i += 4) { if (tex.pixels[i] > 200) open++; else if (tex.pixels[i] < 30) closed++; }
            int total = tex.width * tex.height;
            // Each kind has to cover about a twentieth of the picture. The division drops the
            // remainder: 256 × 256 is 65536 pixels, so 3276 open ones are enough.
            if (open < total / 20) f.Add($"{path}: hardly any open area");
            if (closed < total / 20) f.Add($"{path}: hardly any closed area");
        }
    }

    private static void FramePictureFaults(ContentLibrary lib, List<string> f)
    {
        foreach (var s in lib.Stores.Where(s => s.ItemsType == StoreItemType.PhotoFrame))
            foreach (var id in s.itemIDs)
            {
                Texture2D tex;
                // Catching the missing picture here lets the rest of the frames be checked.
                try { tex = lib.Frame(id); } catch (AssetNotFoundException) { f.Add($"'Frames/{id}' is missing"); continue; }
                int w = tex.width, h = tex.height;
                // Two points stand for the whole opening: the centre, and a third of the way
                // across at half height. In a 600 × 600 picture these are (300, 300) and (200,
                // 300).
                if (tex.GetPixel(w / 2, h / 2).a > 0.01f || tex.GetPixel(w / 3, h / 2).a > 0.01f) f.Add($"'Frames/{id}': the middle is not see-through");
                // The border is probed 20 pixels in, at the middle of one horizontal and one
                // vertical side, so a frame drawn thinner than that fails. Pictures have to be
                // larger than 20 pixels each way.
                if (tex.GetPixel(w / 2, 20).a < 0.9f || tex.GetPixel(20, h / 2).a < 0.9f) f.Add($"'Frames/{id}': the border is not solid");
            }
        var looks = lib.FrameLooks.Values.ToList();
        // Starting j at i + 1 compares each pair once. The secondary colour is left out, so two
        // frames that differ only in it count as looking the same.
        for (int i = 0; i < looks.Count; i++)
            for (int j = i + 1; j < looks.Count; j++)
                if (looks[i].pattern == looks[j].pattern && looks[i].primary == looks[j].primary && looks[i].accent == looks[j].accent)
                    f.Add($"frames '{looks[i].id}' and '{looks[j].id}' look the same");
    }

    private static void IconFaults(ContentLibrary lib, List<string> f)
    {
        foreach (var path in lib.PicturePaths.Where(p => p.StartsWith("Icons/", StringComparison.Ordinal) || p.StartsWith("SkinTextures/", StringComparison.Ordinal)))
        {
            var tex = lib.Picture(path);
            bool any = false;
            // One pixel with alpha above 128 is enough, and the loop stops at the first it meets.
            for (int i = 3; i < tex.pixels.Length && !any; i += 4) any = tex.pixels[i] > 128;
            if (!any) f.Add($"'{path}' is empty");
        }
    }

    private sealed class Report
    {
        private readonly TextWriter _o;
        /// <summary>
        /// Finish reads these two counters; the exit code depends on _faults alone.
        /// </summary>
        private int _ok, _faults;
        public Report(TextWriter o) { _o = o; }
        public void Ok(string what) { _ok++; _o.WriteLine($"ok     {what}"); }
        public void Fault(string what, string msg) { _faults++; _o.WriteLine($"FAULT  {what}: {msg}"); }
        /// <summary>
        /// Call this once, after the last Ok or Fault, because it prints the totals as they stand
        /// at that moment.
        /// </summary>
        public int Finish()
        {
            _o.WriteLine(_faults == 0 ? $"content valid: {_ok} checks passed" : $"content INVALID: {_faults} fault(s), {_ok} checks passed");
            return _faults == 0 ? 0 : 1;
        }
    }
}
