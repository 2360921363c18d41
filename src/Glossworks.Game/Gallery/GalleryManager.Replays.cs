using Glossworks.Engine;
using Glossworks.Engine.Storage;
using Glossworks.Game.Replay;

namespace Glossworks.Game.Gallery;

/// <summary>The replay records beside the photos: "GalleryImages/" + name + ".replay".</summary>
public sealed partial class GalleryManager
{
    /// <summary>The path of the replay record of <paramref name="name"/>, or null when the name is not a photo name.</summary>
    public string? GetReplayPath(string? name)
    {
        var photo = GetPhotoPath(name);
        return photo == null ? null : Path.ChangeExtension(photo, MakeoverRecord.FileExtension);
    }

    /// <summary>
    /// Writes the record of the level being played beside its photo (atomically: a crash leaves the old record
    /// or the new one). Without a level being recorded a replay record there no longer belongs to the photo
    /// and is removed.
    /// </summary>
    private void WriteReplay(string fileName)
    {
        var path = GetReplayPath(fileName);
        if (path == null) return;
        var recorder = _world.FindObjectOfType<MakeoverRecorder>();
        try
        {
            if (recorder == null)
            {
                if (File.Exists(path)) File.Delete(path);
                return;
            }
            var photoCamera = _world.FindObjectOfType<PhotoCamera>(includeInactive: true);
            var camera = photoCamera?.Camera ?? photoCamera?.GetComponent<Camera>();
            AtomicFile.WriteAllBytes(path, recorder.Finish(camera).Encode(), keepBackup: false, _world.Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.LogWarning($"The replay of {fileName} could not be written: {e.Message}");
        }
    }

    /// <summary>The replay record of an entry, or null (logged) when it is missing, damaged or not a regular file.</summary>
    public MakeoverRecord? LoadReplay(ImageData entry)
    {
        var path = GetReplayPath(entry?._name);
        if (path == null) return null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if ((info.Attributes & (FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint)) != 0 || info.Length > MakeoverRecord.MaxFileBytes)
            {
                _world.Log.LogWarning($"The replay of {entry!._name} is not a regular file of a sensible size; it is not used");
                return null;
            }
            var record = MakeoverRecord.Decode(File.ReadAllBytes(path), out var error);
            if (record == null) _world.Log.LogWarning($"The replay of {entry!._name} could not be read ({error}); the photo shows without it");
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.LogWarning($"The replay of {entry!._name} could not be read: {e.Message}");
            return null;
        }
    }
}
