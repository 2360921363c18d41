/*
 * Generates the game's item data as JSON text: store catalogues with their unlock orders, skin
 * tones, tool unlocks, and the looks of lipsticks, laser guns and photo frames. Stores yields
 * records that ToJson turns into text, while the other public methods build their JSON directly.
 * The two sides are tied together by ids made of a prefix and a number, so the ranges in Stores
 * have to match the loop counts in Lipsticks, LaserGuns and Frames.
 */
using Glossworks.Engine;

namespace Glossworks.ContentGen;

/// <summary>Store catalogues, skins, tool-unlock order and item looks.</summary>
public static class CatalogGenerator
{
    /// <summary>
    /// A null ownType leaves the key out of the JSON. The starting prize is 350 for the two coin
    /// stores and 0 for the others.
    /// </summary>
    public sealed record Store(string name, string itemsType, string? ownType, string[] ids, long startingPrize, string[] unlockOrder);

    /// <summary>
    /// The second number is a count, not an end: Ids("lipstick_", 9, 9) gives lipstick_9 to
    /// lipstick_17.
    /// </summary>
    static string[] Ids(string prefix, int from, int count) => Enumerable.Range(from, count).Select(i => prefix + i).ToArray();

    /// <summary>Unlock order: a fixed interleave so the next item is not simply the next cell.</summary>
    static string[] Shuffled(string[] ids, string seed, string? first = null)
    {
        var rng = new Rng(seed);
        var list = ids.ToList();
        var result = new List<string>();
        // The pinned item is taken out of the pool so it cannot be drawn again. With nine ids and
        // lipstick_0 pinned, eight draws remain.
        if (first != null) { result.Add(first); list.Remove(first); }
        // Every draw removes its item, so the result holds each id once and the loop ends when the
        // pool is empty. The upper bound has to be exclusive, because list.Count is not a valid
        // index.
        while (list.Count > 0) { int i = rng.Int(0, list.Count); result.Add(list[i]); list.RemoveAt(i); }
        return result.ToArray();
    }

    public static IEnumerable<Store> Stores()
    {
        // Coin catalogues hold at most 9 items so the price table (0 … 9 owned) always has an entry.
        var coinLip = Ids("lipstick_", 0, 9);
        // The four lipstick stores split the ids without overlap: 0 to 8, 9 to 17, 18 to 23 and 24
        // to 29. That makes the 30 items Lipsticks writes, so a larger store means shifting the
        // later ranges and raising that loop.
        yield return new Store("Coin_LipstickStore", "Lipstick", "Coin", coinLip, 350, Shuffled(coinLip, "coinlip", "lipstick_0"));
        var rvLip = Ids("lipstick_", 9, 9);
        yield return new Store("RV_LipstickStore", "Lipstick", "RV", rvLip, 0, Shuffled(rvLip, "rvlip"));
        var chestLip = Ids("lipstick_", 18, 6);
        yield return new Store("Chest_LipStickStore", "Lipstick", "Chest", chestLip, 0, Shuffled(chestLip, "chestlip"));
        var dailyLip = Ids("lipstick_", 24, 6);
        // The ids double as the unlock order here, so these unlock in numeric order.
        yield return new Store("DailyBonus_LipstickStore", "Lipstick", "DailyBonus", dailyLip, 0, dailyLip);
        var coinFrame = Ids("frame_", 0, 9);
        yield return new Store("Coin_FrameStore", "PhotoFrame", "Coin", coinFrame, 350, Shuffled(coinFrame, "coinframe"));
        var common = Ids("frame_", 9, 9);
        yield return new Store("Mystery_FrameStoreCommon", "PhotoFrame", "MysteryBox_Common", common, 0, Shuffled(common, "commonframe"));
        var rare = Ids("frame_", 18, 6);
        yield return new Store("Mystery_FrameStoreRare", "PhotoFrame", "MysteryBox_Rare", rare, 0, Shuffled(rare, "rareframe"));
        var guns = Ids("lasergun_", 0, 6);
        yield return new Store("RV_LaserGunStore", "LaserGun", "RV", guns, 0, Shuffled(guns, "guns", "lasergun_0"));
        var awesome = Ids("frame_", 24, 4);
        yield return new Store("Awesome_Frames", "PhotoFrame", null, awesome, 0, awesome);
    }

    public static string ToJson(Store s)
    {
        var j = new Json().Obj();
        j.Str("ItemsType", s.itemsType);
        if (s.ownType != null) j.Str("OwnType", s.ownType);
        j.StrList("itemIDs", s.ids);
        j.Num("StaringPrize", s.startingPrize);
        j.StrList("itemUnlockOrder", s.unlockOrder);
        return j.EndObj().ToString();
    }

    public static IEnumerable<(string file, string json)> Skins()
    {
        var skins = new[]
        {
            ("Porcelain", "#E9BD9F", "#E89A9A", "#6A8FB5", "#5A3E33", "#F4A3A8"),
            ("Honey", "#D9A47E", "#C0746E", "#6B4A2E", "#3B2A22", "#E58C7D"),
            ("Cocoa", "#8D5A3E", "#8E4A48", "#3F2A1D", "#1E1411", "#B35E55"),
        };
        for (int i = 0; i < skins.Length; i++)
        {
            var (name, skin, lip, eye, brow, blush) = skins[i];
            var j = new Json().Obj().Str("name", name).Str("SkinColor", skin).Str("LipColor", lip)
                .Str("EyeColor", eye).Str("BrowColor", brow).Str("BlushColor", blush).EndObj();
            // The file number is the position in the array, so Porcelain becomes Skins/Skin0.json,
            // and reordering the rows would move skins to other files.
            yield return ($"Skins/Skin{i}.json", j.ToString());
        }
    }

    public static string ToolUnlocks()
    {
        var tools = new[]
        {
            ("brush", "Glam Brush", "brush", "#FF7AA8"), ("spray", "Mist Spray", "spray", "#7AD7FF"),
            ("roller", "Velvet Roller", "roller", "#B88CFF"), ("needle", "Pearl Needle", "needle", "#FFD56B"),
            ("lipstick", "Golden Lipstick", "lipstick", "#F2C14E"), ("lasergun", "Star Blaster", "lasergun", "#FF5C5C"),
        };
        var j = new Json().Obj().Arr("tools");
        foreach (var (id, name, model, col) in tools)
            j.Obj().Str("id", id).Str("name", name).Str("model", model).Str("color", col).EndObj();
        return j.EndArr().EndObj().ToString();
    }

    public static string Lipsticks()
    {
        var j = new Json().Obj().Arr("items");
        var cases = new[] { "#1B1B1F", "#D4AF37", "#F5F5F7", "#E8A598", "#C0C4CC", "#2B1B3D", "#FFB6C1", "#3A0F1E" };
        for (int i = 0; i < 30; i++)
        {
            // A generator seeded per item keeps one lipstick's draw independent of the others, so
            // adding items does not disturb existing case colours.
            var rng = new Rng("lipstick_" + i);
            var colour = i == 0 ? "#D2385A" : Palette.Coats[(i * 7) % Palette.Coats.Length].hex;
            // The draw adds 0 or 1 to the case index. For lipstick_5 that is 15 or 16, which
            // modulo 8 picks entry 7 or wraps to entry 0.
            j.Obj().Str("id", "lipstick_" + i).Str("color", colour).Str("caseColor", cases[(i * 3 + rng.Int(0, 2)) % cases.Length]).Num("style", i % 5).EndObj();
        }
        return j.EndArr().EndObj().ToString();
    }

    public static string LaserGuns()
    {
        var j = new Json().Obj().Arr("items");
        var beams = new[] { "#FF3B6B", "#3BE8FF", "#7CFF5C", "#FFD23F", "#B45CFF", "#FF8A3B" };
        var bodies = new[] { "#F5F5F7", "#FF8FB1", "#2B2D42", "#8FD3FF", "#D4AF37", "#C9A7FF" };
        // The colour arrays are indexed without a modulo, so both need at least as many entries as
        // the loop has rounds.
        for (int i = 0; i < 6; i++)
            j.Obj().Str("id", "lasergun_" + i).Str("color", beams[i]).Str("caseColor", bodies[i]).Num("style", i % 3).EndObj();
        return j.EndArr().EndObj().ToString();
    }

    public static string Frames()
    {
        var patterns = new[] { "hearts", "polka", "stars", "scallop", "flowers", "stripes", "bubbles", "ribbon", "confetti", "lace", "rainbow", "gems", "clouds", "checker" };
        var palettes = new (string p, string s, string a)[]
        {
            ("#FFB3C7", "#FFFFFF", "#FF5C8A"), ("#B5E3FF", "#FFFFFF", "#3A86FF"), ("#FFE29A", "#FFF8E1", "#FF9F1C"),
            ("#C9B6FF", "#F4EEFF", "#7B2FF7"), ("#B8F2D0", "#F0FFF6", "#06D6A0"), ("#FFC8A2", "#FFF3EA", "#FF6F61"),
            ("#F7C6E0", "#FFFFFF", "#D63384"), ("#D9DDE3", "#FFFFFF", "#8D99AE"), ("#FFD6E8", "#FFF0F6", "#C8102E"),
            ("#A0E7E5", "#FFFFFF", "#2EC4B6"),
        };
        var j = new Json().Obj().Arr("frames");
        for (int i = 0; i < 28; i++)
        {
            string pattern = patterns[i % patterns.Length];
            // Patterns repeat after 14 frames, and the added quotient helps vary the colours.
            // frame_0 and frame_14 are both hearts, but use palettes 0 and (42 + 1) % 10 = 3.
            var pal = palettes[(i * 3 + i / patterns.Length) % palettes.Length];
            // Frames 24 to 27, the ids of the Awesome_Frames store, replace the computed look with
            // a special pattern in gold. The inline array has four entries, so a 29th frame would
            // index past its end.
            if (i >= 24) { pattern = new[] { "gold", "gems", "rainbow", "stars" }[i - 24]; pal = ("#F2C14E", "#FFF4C7", "#D4AF37"); }
            // This has to follow the line above, which would otherwise overwrite the rainbow
            // frame's own palette with gold.
            if (i == 26) pal = ("#FF8FB1", "#FFFFFF", "#7B2FF7");
            j.Obj().Str("id", "frame_" + i).Str("pattern", pattern).Str("primary", pal.p).Str("secondary", pal.s).Str("accent", pal.a).EndObj();
        }
        return j.EndArr().EndObj().ToString();
    }
}
