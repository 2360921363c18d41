using System.Globalization;
using System.Text.RegularExpressions;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Storage;
using Glossworks.Game.PlayerData;
using Glossworks.Game.Services;

namespace Glossworks.Game.Gallery;

/// <summary>
/// Owns the gallery record and the photo files: creates an entry when a level is cleared or an exotic
/// level unlocked, updates it on replays, photo-booth shots and frame changes, and writes each photo as
/// "GalleryImages/" + name + ".png" (512 × 512, 8-bit RGB) under the data folder. One per world, made on first use.
/// </summary>
public sealed partial class GalleryManager
{
    public const string RecordIdentifier = "GalleryData.txt";
    public const string ImagesFolder = "GalleryImages";
    public const int PhotoSize = 512;

    private readonly World _world;

    /// <summary>The gallery record; null until <see cref="initialize"/> has run.</summary>
    public GalleryData? gallery;

    private GalleryManager(World world) { _world = world; }

    public static GalleryManager getInstance() => getInstance(World.Current);

    public static GalleryManager getInstance(World world)
    {
        var m = world.GetSingleton<GalleryManager>();
        if (m == null)
        {
            m = new GalleryManager(world);
            world.SetSingleton(m);
        }
        return m;
    }

    private SaveStore? Store => _world.Services.Get<SaveStore>();

    /// <summary>Loads the gallery record, or creates and saves an empty one. Does nothing once the gallery is set.</summary>
    public void initialize()
    {
        if (gallery != null) return;
        var store = Store;
        GalleryData? loaded = null;
        if (store != null && store.Exists(RecordIdentifier))
        {
            loaded = store.Load<GalleryData>(RecordIdentifier);
            if (loaded == null) _world.Log.LogWarning("The stored gallery could not be used; a new one is created");
        }
        if (loaded != null)
        {
            loaded.ImagesList ??= new List<ImageData>();
            loaded.ImagesList.RemoveAll(e => e == null);
            gallery = loaded;
            return;
        }
        gallery = new GalleryData();
        gallery.init();
        SaveGalleryData();
    }

    private GalleryData Gallery
    {
        get
        {
            if (gallery == null) initialize();
            return gallery!;
        }
    }

    /// <summary>Writes the whole gallery record now; a failed write is logged and told to the player.</summary>
    public bool SaveGalleryData()
    {
        if (gallery == null) return false;
        var store = Store;
        if (store == null)
        {
            _world.Log.LogWarning("No save store is installed; the gallery lives in memory only");
            return false;
        }
        try
        {
            store.Save(RecordIdentifier, gallery);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.LogWarning($"Failed to save {RecordIdentifier}: {StorageProblem.Describe(e, store.Folder.Path)}");
            PlayerNotices.For(_world).Post("The gallery could not be saved: " + StorageProblem.ForPlayer(e));
            return false;
        }
    }

    /// <summary>The first entry with this name, or null.</summary>
    public ImageData? FindByName(string name) => Gallery.ImagesList.FirstOrDefault(e => e._name == name);

    // ---------------- creating and updating entries ----------------

    /// <summary>A regular level was cleared: the design's entry gets the new photo, or a new completed entry is added.</summary>
    public ImageData SaveImageToGallery(RenderTexture renderTexture, long levelNumber, long designNumber, string? selectedFrame) =>
        SaveImageToGallery((Texture)renderTexture, levelNumber, designNumber, selectedFrame);

    /// <summary>As above with the photo already read back.</summary>
    public ImageData SaveImageToGallery(Texture2D photo, long levelNumber, long designNumber, string? selectedFrame) =>
        SaveImageToGallery((Texture)photo, levelNumber, designNumber, selectedFrame);

    private ImageData SaveImageToGallery(Texture source, long levelNumber, long designNumber, string? selectedFrame)
    {
        var fileName = "Photo_" + designNumber.ToString(CultureInfo.InvariantCulture);
        var existing = FindByName(fileName);
        if (existing != null)
        {
            WritePhoto(source, fileName);
            return existing;
        }
        var list = Gallery.ImagesList;
        var entry = new ImageData();
        entry.InitData("img_" + list.Count.ToString(CultureInfo.InvariantCulture), fileName, levelNumber, designNumber,
            isRVLevel: false, isLevelCompleted: true, frameID: selectedFrame ?? "", rewardDiamond: 0, isAwesomeFrame: false);
        // the photo is on the disk before the record points to it: a crash in between leaves a spare
        // file, never an entry without its photo; without the photo the entry is not added at all
        if (!WritePhoto(source, fileName)) return entry;
        list.Add(entry);
        SaveGalleryData();
        return entry;
    }

    /// <summary>A regular level clear unlocked an exotic level: its entry is added, not completed and without a photo.</summary>
    public ImageData SaveExoticLevelToGallery(long exoticLevelNumber, long designNumber, int rewardDiamond)
    {
        var name = "Exotic_Photo_" + exoticLevelNumber.ToString(CultureInfo.InvariantCulture);
        var existing = FindByName(name);
        if (existing != null) return existing;
        var list = Gallery.ImagesList;
        var entry = new ImageData();
        entry.InitData("img_" + list.Count.ToString(CultureInfo.InvariantCulture), name, exoticLevelNumber, designNumber,
            isRVLevel: true, isLevelCompleted: false, frameID: "", rewardDiamond: rewardDiamond, isAwesomeFrame: false);
        list.Add(entry);
        SaveGalleryData();
        return entry;
    }

    /// <summary>Writes the photo file for <paramref name="fileName"/> from the render texture.</summary>
    public void SaveImageFrom(RenderTexture renderTexture, string fileName) => WritePhoto(renderTexture, fileName);

    /// <summary>Writes the photo file for <paramref name="fileName"/> from a picture already read back.</summary>
    public void SaveImageFrom(Texture2D photo, string fileName) => WritePhoto(photo, fileName);

    /// <summary>A replay or a photo-booth shot: the entry is completed with this frame, its photo rewritten, the gallery saved.</summary>
    public void UpdateImageData(ImageData entry, RenderTexture renderTexture, string? frameId, bool isAwesomeFrame) =>
        UpdateImageData(entry, (Texture)renderTexture, frameId, isAwesomeFrame);

    public void UpdateImageData(ImageData entry, Texture2D photo, string? frameId, bool isAwesomeFrame) =>
        UpdateImageData(entry, (Texture)photo, frameId, isAwesomeFrame);

    private void UpdateImageData(ImageData entry, Texture source, string? frameId, bool isAwesomeFrame)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // photo first: an entry is never marked done with a frame that its photo does not have
        if (!WritePhoto(source, entry._name)) return;
        entry.UpdateData(true, frameId ?? "", isAwesomeFrame);
        SaveGalleryData();
    }

    /// <summary>Records the frame (and whether it is an awesome frame) on the entry and saves; the photo stays.</summary>
    public void UpdateImageFrame(ImageData entry, string? frameId, bool isAwesomeFrame)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.UpdateData(true, frameId ?? "", isAwesomeFrame);
        SaveGalleryData();
    }

    /// <summary>An exotic level was cleared: its entry is completed with the frame, its photo written, the gallery saved.</summary>
    public void OnCompleteExoticLevel(ImageData entry, RenderTexture renderTexture, string? frameId) =>
        OnCompleteExoticLevel(entry, (Texture)renderTexture, frameId);

    public void OnCompleteExoticLevel(ImageData entry, Texture2D photo, string? frameId) =>
        OnCompleteExoticLevel(entry, (Texture)photo, frameId);

    private void OnCompleteExoticLevel(ImageData entry, Texture source, string? frameId)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // without its photo the exotic entry stays as it was (still to play), never completed and empty
        if (!WritePhoto(source, entry._name)) return;
        entry.UpdateData(true, frameId ?? "", false);
        SaveGalleryData();
    }

    // ---------------- photo files ----------------

    [GeneratedRegex("^(Photo_|Exotic_Photo_)-?[0-9]{1,19}$", RegexOptions.CultureInvariant)]
    private static partial Regex PhotoName();

    /// <summary>Whether <paramref name="name"/> is one of the names photo files are made from.</summary>
    public static bool IsPhotoName(string? name) => name != null && PhotoName().IsMatch(name);

    /// <summary>
    /// The path of the photo file of <paramref name="name"/>, or null (with a warning) when the name is not a
    /// photo name — a name read from a record never leads anywhere else — or no data folder is known.
    /// </summary>
    public string? GetPhotoPath(string? name)
    {
        if (!IsPhotoName(name))
        {
            _world.Log.LogWarning($"{LogText.Quote(name)} is not a gallery photo name; no file is used for it");
            return null;
        }
        var folder = _world.Services.Get<DataFolder>() ?? Store?.Folder;
        if (folder == null)
        {
            _world.Log.LogWarning("No data folder is known; the photo file is not used");
            return null;
        }
        return folder.Path + "/" + ImagesFolder + "/" + name + ".png";
    }

    /// <summary>The bytes of the entry's photo file, or null when it has none (the gallery screens show nothing then).</summary>
    public byte[]? GetImageBytes(ImageData entry)
    {
        var path = GetPhotoPath(entry?._name);
        return path == null ? null : GlobalUtils.GetDataBytesFromPath(path, _world.Log);
    }

    /// <summary>The entry's photo as a picture, or null when it is missing or unreadable (logged; the cell says so).</summary>
    public Texture2D? LoadImage(ImageData entry)
    {
        var path = GetPhotoPath(entry?._name);
        return TakePhoto(path == null ? NoPhoto(entry?._name) : ReadPhotoFile(path, entry!._name));
    }

    /// <summary>
    /// Starts reading and decoding the entry's photo where <see cref="PhotoReads"/> says (a worker thread
    /// unless the world chose otherwise); hand the finished read to <see cref="TakePhoto"/> on the main thread.
    /// </summary>
    public Task<PhotoRead> BeginLoadImage(ImageData entry)
    {
        var path = GetPhotoPath(entry?._name);
        if (path == null) return Task.FromResult(NoPhoto(entry?._name));
        var name = entry!._name;
        return PhotoReads.Of(_world).Start(() => ReadPhotoFile(path, name));
    }

    /// <summary>Writes what the read logged to the world's log and gives its picture (null when there is none).</summary>
    public Texture2D? TakePhoto(PhotoRead read)
    {
        foreach (var line in read.Lines) _world.Log.Write(line.Level, line.Text);
        return read.Photo;
    }

    /// <summary>
    /// Reads and decodes one photo file. Touches nothing but the file (any thread may run it): its log
    /// lines are kept in the result.
    /// </summary>
    public static PhotoRead ReadPhotoFile(string path, string? name)
    {
        var log = new DebugLog();
        var bytes = GlobalUtils.GetDataBytesFromPath(path, log);
        if (bytes == null) return NoPhoto(name, log);
        try { return new PhotoRead(Png.DecodeToTexture(bytes), log.Lines); }
        catch (PngFormatException e)
        {
            log.LogWarning($"The photo of {name} could not be read: {e.Message}");
            return new PhotoRead(null, log.Lines);
        }
    }

    private static PhotoRead NoPhoto(string? name, DebugLog? log = null)
    {
        log ??= new DebugLog();
        log.LogWarning($"The photo of {LogText.Quote(name)} is missing or unreadable; its cell shows that");
        return new PhotoRead(null, log.Lines);
    }

    /// <summary>
    /// Writes the photo file (atomically). False only when the write itself failed, which the player is
    /// told; with nothing to write with (no data folder or no renderer, as in headless runs) it is
    /// skipped with a log line and the gallery goes on in memory.
    /// </summary>
    private bool WritePhoto(Texture source, string fileName)
    {
        var path = GetPhotoPath(fileName);
        if (path == null) return true;
        var photo = ReadBack(source);
        if (photo == null) return true;
        if (GlobalUtils.TrySaveDataBytesToPath(path, Png.EncodeRgb(photo), _world.Log, out var error))
        {
            WriteReplay(fileName);
            return true;
        }
        PlayerNotices.For(_world).Post("Your photo could not be saved: " + StorageProblem.ForPlayer(error!));
        return false;
    }

    /// <summary>The full 512 × 512 area of the source, as a fresh picture (uncovered parts stay black).</summary>
    private Texture2D? ReadBack(Texture source)
    {
        Texture2D? pixels = source switch
        {
            Texture2D t => t,
            RenderTexture rt when _world.Renderer != null => _world.Renderer.ReadPixels(rt),
            RenderTexture => null,
            _ => null,
        };
        if (pixels == null)
        {
            _world.Log.LogWarning(source == null
                ? "No picture was given for the photo; the photo file is not written"
                : "No renderer can read the photo back; the photo file is not written");
            return null;
        }
        if (pixels.width == PhotoSize && pixels.height == PhotoSize) return pixels;
        var photo = new Texture2D(PhotoSize, PhotoSize);
        int w = Math.Min(PhotoSize, pixels.width), h = Math.Min(PhotoSize, pixels.height);
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(pixels.pixels, y * pixels.width * 4, photo.pixels, y * PhotoSize * 4, w * 4);
        return photo;
    }
}
