using System.Text.Json;
using Glossworks.Engine.Storage;
using Glossworks.Game.Gallery;
using Glossworks.Game.PlayerData;

namespace Glossworks.Desktop.Services;

/// <summary>
/// Makes the JSON contracts of the player's records and gallery, which the first scene reads on the main
/// thread, by writing and reading back a sample of each off it. The serializer builds a record type's
/// contract by reflection on its first use, tens of milliseconds on this machine, and keeps it in the
/// options it was made with, which are the ones the real reads use. Touches no file.
/// </summary>
public static class FileFormats
{
    public static void Prepare()
    {
        RoundTrip(new UserData { unlockedItems = ["sample"], usingItems = { [default] = "sample" } });
        RoundTrip(new GalleryData { ImagesList = [new ImageData()] });
    }

    private static void RoundTrip<T>(T sample) =>
        JsonSerializer.Deserialize<T>(JsonSerializer.SerializeToUtf8Bytes(sample, RecordJson.Options), RecordJson.Options);
}
