/*
 * Turns JSON files, read through an IContentSource, into the typed objects of the content library.
 * Each Read method first rejects a missing file, then parses the text into a JsonNode and copies
 * its fields; nothing is kept between calls. Levels take a longer path: ReadLevel hands the node
 * to ParseLevel, which uses ParseStage and ParsePearl and applies DesignRules to each stage and
 * then to the whole design. The first fault throws, so a caller gets a complete object or none.
 * Rules that span several lists or files are left to ContentValidator.
 */
using Glossworks.Game.LevelPlay;
using Glossworks.Game.Metagame;

namespace Glossworks.Content.Data;

/// <summary>Reads the data files into typed designs and catalogues; every fault names the file and the field.</summary>
public static class ContentLoader
{
    /// <summary>
    /// Turns "Stores/Coin_LipstickStore" into "Stores/Coin_LipstickStore.json". The readers with a
    /// file parameter take the full name and do not pass through here.
    /// </summary>
    public static string FileOf(string assetPath) => assetPath + ".json";

    public static LevelDesign ReadLevel(IContentSource src, string assetPath)
    {
        var file = FileOf(assetPath);
        // The field part is empty because the file as a whole is at fault.
        if (!src.Exists(file)) throw new ContentException(file, "", $"the level design '{assetPath}' is missing");
        return ParseLevel(assetPath, JsonNode.Parse(file, src.ReadText(file)));
    }

    /// <summary>
    /// Works on a node that is already parsed, so a level can be built without a content source;
    /// assetPath is only stored in the design.
    /// </summary>
    public static LevelDesign ParseLevel(string assetPath, JsonNode root)
    {
        // ToArray forces the conversion now. A lazy sequence would let a bad work state throw
        // later, outside the loader.
        var order = root["workStates"].Items().Select(n => n.Enum<WorkStates>()).ToArray();
        var stagesNode = root["stages"];
        var stages = stagesNode.Items().Select(ParseStage).ToArray();
        // The error is raised on the "stages" node so that the message points to that field.
        if (stages.Length == 0) throw stagesNode.Error("a level needs at least one stage");
        PiercingDesign? piercing = null;
        if (root.Optional("piercing") is { } p)
        {
            // A missing colour is taken from a fresh PiercingDesign, so the default is kept in
            // that class alone. Without a "piercing" entry the design's piercing stays null.
            piercing = new PiercingDesign
            {
                position = p["position"].Enum<PearcingPosition>(),
                type = p["type"].Enum<PearcingType>(),
                color = p.Has("color") ? p["color"].Color() : new PiercingDesign().color,
            };
        }
        var design = new LevelDesign
        {
            path = assetPath,
            title = root.Has("title") ? root["title"].String() : "",
            workStates = order,
            stages = stages,
            piercing = piercing,
        };
        // The order rule takes the whole design, so the object is built first and checked before
        // it is returned. The fault is pinned to "workStates", whichever part of the design
        // conflicts with it.
        var fault = DesignRules.OrderFault(design);
        if (fault != null) throw root["workStates"].Error(fault);
        return design;
    }

    private static StageDesign ParseStage(JsonNode n)
    {
        var kind = n["kind"].Enum<StageKind>();
        // The kind, brush type, tool and colour are read without a Has test, so they are required.
        // The other fields have defaults: null for stencil and lip texture, empty arrays for path
        // points and pearls, and 0 for nextEnableTime, which is otherwise read with the bounds 0
        // to 600.
        var stage = new StageDesign
        {
            kind = kind,
            brushType = n["brushType"].Enum<BrushType>(),
            tool = n["tool"].String(),
            color = n["color"].Color(),
            stencil = n.Has("stencil") ? n["stencil"].String() : null,
            nextEnableTime = n.Has("nextEnableTime") ? n["nextEnableTime"].Float(0f, 600f) : 0f,
            pathPoints = n.Has("pathPoints") ? n["pathPoints"].Items().Select(p => p.Vector3()).ToArray() : Array.Empty<System.Numerics.Vector3>(),
            pearls = n.Has("pearls") ? n["pearls"].Items().Select(ParsePearl).ToArray() : Array.Empty<PearlDesign>(),
            lipTexture = n.Has("lipTexture") ? n["lipTexture"].String() : null,
        };
        // StageFault judges the fields together, so it runs on the finished stage, and its error
        // points to the stage's own node.
        var fault = DesignRules.StageFault(stage);
        if (fault != null) throw n.Error(fault);
        return stage;
    }

    /// <summary>
    /// Both uv and position are required, and ContentValidator later checks that they describe the
    /// same spot. A missing colour stays null, and a missing size means 1, within the bounds 0.3 to
    /// 3 given for a written one.
    /// </summary>
    private static PearlDesign ParsePearl(JsonNode n) => new()
    {
        lip = n["lip"].Enum<LipSide>(),
        uv = n["uv"].Vector2(),
        position = n["position"].Vector3(),
        color = n.Has("color") ? n["color"].Color() : null,
        size = n.Has("size") ? n["size"].Float(0.3f, 3f) : 1f,
    };

    public static StoreCatalog ReadStore(IContentSource src, string assetPath)
    {
        var file = FileOf(assetPath);
        if (!src.Exists(file)) throw new ContentException(file, "", $"the store catalogue '{assetPath}' is missing");
        var n = JsonNode.Parse(file, src.ReadText(file));
        // A file without "OwnType" gives null, the mark of a catalogue without a page. The ids are
        // only checked for being non-empty; whether the two lists agree is tested by
        // ContentValidator.CatalogFaults.
        return new StoreCatalog
        {
            path = assetPath,
            ItemsType = n["ItemsType"].Enum<StoreItemType>(),
            OwnType = n.Has("OwnType") ? n["OwnType"].Enum<StoreOwnType>() : null,
            itemIDs = n["itemIDs"].Items().Select(i => NonEmpty(i)).ToArray(),
            StaringPrize = n.Has("StaringPrize") ? n["StaringPrize"].Long() : 0,
            itemUnlockOrder = n["itemUnlockOrder"].Items().Select(i => NonEmpty(i)).ToArray(),
        };
    }

    /// <summary>
    /// The index comes from the caller and is not read from the file, while the name and all five
    /// colours have to be there.
    /// </summary>
    public static SkinThemeData ReadSkin(IContentSource src, string assetPath, int index)
    {
        var file = FileOf(assetPath);
        if (!src.Exists(file)) throw new ContentException(file, "", $"the skin theme '{assetPath}' is missing");
        var n = JsonNode.Parse(file, src.ReadText(file));
        return new SkinThemeData
        {
            path = assetPath,
            index = index,
            name = n["name"].String(),
            SkinColor = n["SkinColor"].Color(),
            LipColor = n["LipColor"].Color(),
            EyeColor = n["EyeColor"].Color(),
            BrowColor = n["BrowColor"].Color(),
            BlushColor = n["BlushColor"].Color(),
        };
    }

    public static IReadOnlyList<ToolUnlockData> ReadToolUnlocks(IContentSource src, string file)
    {
        if (!src.Exists(file)) throw new ContentException(file, "", "the tool-unlock order is missing");
        var n = JsonNode.Parse(file, src.ReadText(file));
        // The array keeps the order of the file, which is the unlock order. Repeated ids and
        // unknown models get through here and are reported by ContentValidator.ToolFaults.
        return n["tools"].Items().Select(t => new ToolUnlockData
        {
            id = NonEmpty(t["id"]),
            name = t["name"].String(),
            model = NonEmpty(t["model"]),
            color = t["color"].Color(),
        }).ToArray();
    }

    public static IReadOnlyList<ToolItemLook> ReadItemLooks(IContentSource src, string file)
    {
        if (!src.Exists(file)) throw new ContentException(file, "", "the item looks are missing");
        var n = JsonNode.Parse(file, src.ReadText(file));
        // Lipsticks and laser guns share this format; style is read with the bounds 0 to 99.
        return n["items"].Items().Select(t => new ToolItemLook
        {
            id = NonEmpty(t["id"]),
            color = t["color"].Color(),
            caseColor = t["caseColor"].Color(),
            style = t["style"].Int(0, 99),
        }).ToArray();
    }

    public static IReadOnlyList<FrameLook> ReadFrameLooks(IContentSource src, string file)
    {
        if (!src.Exists(file)) throw new ContentException(file, "", "the frame looks are missing");
        var n = JsonNode.Parse(file, src.ReadText(file));
        // The pattern only has to be non-empty here; its value is not compared with any list of
        // patterns.
        return n["frames"].Items().Select(t => new FrameLook
        {
            id = NonEmpty(t["id"]),
            pattern = NonEmpty(t["pattern"]),
            primary = t["primary"].Color(),
            secondary = t["secondary"].Color(),
            accent = t["accent"].Color(),
        }).ToArray();
    }

    /// <summary>
    /// Rejects an empty or all-blank string at its own node. Other text is returned untrimmed, so "
    /// frame_1" keeps its leading space and would fail the ordinal prefix test in CatalogFaults.
    /// </summary>
    private static string NonEmpty(JsonNode n)
    {
        var s = n.String();
        if (string.IsNullOrWhiteSpace(s)) throw n.Error("must not be empty");
        return s;
    }
}
