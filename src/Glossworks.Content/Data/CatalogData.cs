using Glossworks.Engine;
using Glossworks.Game.Metagame;

namespace Glossworks.Content.Data;

/// <summary>A store catalogue as data (the game's store catalogue asset is made from it).</summary>
public sealed class StoreCatalog
{
    /// <summary>Asset path, e.g. "Stores/Coin_LipstickStore".</summary>
    public string path { get; init; } = "";
    public StoreItemType ItemsType { get; init; }
    /// <summary>How the page showing this catalogue hands its items out; null for a catalogue without a page.</summary>
    public StoreOwnType? OwnType { get; init; }
    /// <summary>Item ids in display order.</summary>
    public IReadOnlyList<string> itemIDs { get; init; } = Array.Empty<string>();
    public long StaringPrize { get; init; }
    /// <summary>The order in which the catalogue hands its items out.</summary>
    public IReadOnlyList<string> itemUnlockOrder { get; init; } = Array.Empty<string>();
}

/// <summary>A skin theme as data: face and lip colours, eye and brow colours of the head made for it.</summary>
public sealed class SkinThemeData
{
    /// <summary>Asset path, e.g. "Skins/Skin0".</summary>
    public string path { get; init; } = "";
    public int index { get; init; }
    public string name { get; init; } = "";
    public Color SkinColor { get; init; }
    public Color LipColor { get; init; }
    /// <summary>Colour of the irises.</summary>
    public Color EyeColor { get; init; }
    /// <summary>Colour of brows and lashes.</summary>
    public Color BrowColor { get; init; }
    /// <summary>Cheek blush tint laid over the face.</summary>
    public Color BlushColor { get; init; }
}

/// <summary>A tool the player wins after a run of levels (in unlock order).</summary>
public sealed class ToolUnlockData
{
    /// <summary>Tool id; its display model is "ToolsUnlock/" + id, its icon "Icons/Tool_" + id.</summary>
    public string id { get; init; } = "";
    public string name { get; init; } = "";
    /// <summary>Which tool model shows it (brush, spray, roller, needle, lipstick, lasergun).</summary>
    public string model { get; init; } = "";
    public Color color { get; init; }
}

/// <summary>The look of one lipstick or laser gun item (used by its display model).</summary>
public sealed class ToolItemLook
{
    public string id { get; init; } = "";
    public Color color { get; init; }
    /// <summary>Case colour.</summary>
    public Color caseColor { get; init; }
    /// <summary>Case style index (shape family of the model).</summary>
    public int style { get; init; }
}

/// <summary>The look of one photo frame (its picture is drawn from these).</summary>
public sealed class FrameLook
{
    public string id { get; init; } = "";
    public string pattern { get; init; } = "";
    public Color primary { get; init; }
    public Color secondary { get; init; }
    public Color accent { get; init; }
}
