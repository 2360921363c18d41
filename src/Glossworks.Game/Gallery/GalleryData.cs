namespace Glossworks.Game.Gallery;

/// <summary>The persisted gallery: its entries in order of creation (added at the end, never removed).</summary>
public sealed class GalleryData
{
    public List<ImageData> ImagesList = new();

    /// <summary>Starts an empty gallery.</summary>
    public void init() => ImagesList = new List<ImageData>();
}

/// <summary>One gallery entry: a finished (or, for an exotic level, still open) level and its photo.</summary>
public sealed class ImageData
{
    public string _id { get; set; } = "";
    /// <summary>Base name of the photo file and the key the entry is found by: "Photo_" + design, "Exotic_Photo_" + exotic level.</summary>
    public string _name { get; set; } = "";
    public long _levelNumber { get; set; }
    public long _designNumber { get; set; }
    public bool _isRVLevel { get; set; }
    public int _rewardDiamond { get; set; }
    public bool _isLevelCompleted { get; set; }
    public string _frameID { get; set; } = "";
    public bool _isAwesomeFrame { get; set; }

    public void InitData(string id, string name, long levelNumber, long designNumber, bool isRVLevel, bool isLevelCompleted,
        string frameID, int rewardDiamond, bool isAwesomeFrame)
    {
        _id = id;
        _name = name;
        _levelNumber = levelNumber;
        _designNumber = designNumber;
        _isRVLevel = isRVLevel;
        _isLevelCompleted = isLevelCompleted;
        _frameID = frameID;
        _rewardDiamond = rewardDiamond;
        _isAwesomeFrame = isAwesomeFrame;
    }

    public void UpdateData(bool isLevelCompleted, string frameID, bool isAwesomeFrame)
    {
        _isLevelCompleted = isLevelCompleted;
        _frameID = frameID;
        _isAwesomeFrame = isAwesomeFrame;
    }
}
