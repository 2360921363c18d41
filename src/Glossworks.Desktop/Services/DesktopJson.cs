using System.Text.Json.Serialization;

namespace Glossworks.Desktop.Services;

/// <summary>
/// The JSON contracts of the stand-ins' own files, made at build time. Made by reflection on first use
/// instead, they cost the start-up tens of milliseconds each. The options they are used with still decide
/// names, indentation and leniency, so the files read and written are the same as before.
/// </summary>
[JsonSerializable(typeof(DesktopServiceSettings))]
[JsonSerializable(typeof(Dictionary<string, List<LocalLeaderboard.ScoreEntry>>))]
[JsonSerializable(typeof(FileNotifications.Stored))]
internal sealed partial class DesktopJson : JsonSerializerContext;
