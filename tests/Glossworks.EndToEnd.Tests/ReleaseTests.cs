/*
 * Publishes the game for Linux, unpacks the archive and checks its files, its start without the
 * SDK, its first picture and the font it loads. A separate theory writes minimal binary headers
 * and runs the packaging script on them for each supported platform. Both work in a temporary
 * folder that the constructor makes and Dispose removes; xUnit creates a new instance per test
 * case, so cases do not share files.
 */
using Glossworks.Engine.Imaging;

namespace Glossworks.EndToEnd.Tests;

/// <summary>
/// The Linux release as a player gets it: ./publish.sh builds the archive, it is unpacked into an empty
/// folder and started there with no .NET on the PATH. One publish (about 15 s here) covers every check.
/// </summary>
public sealed class ReleaseTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "glossworks-release-" + Guid.NewGuid().ToString("N"));

    public ReleaseTests() => Directory.CreateDirectory(_tmp);
    public void Dispose() { try { Directory.Delete(_tmp, true); } catch (IOException) { } }

    [Fact]
    public void The_linux_archive_runs_unpacked_without_dotnet_and_draws_with_its_own_font()
    {
        GameProcess.RequireDisplay();
        string sln = GameProcess.SolutionDir(), dist = Path.Combine(_tmp, "dist");
        // The script gets fifteen minutes and writes into this test's own folder, which keeps
        // earlier archives out of the checks.
        var publish = GameProcess.Run("bash", new[] { Path.Combine(sln, "publish.sh"), "--dist", dist, "linux-x64" }, sln, 900);
        Assert.True(publish.ExitCode == 0, $"publish.sh failed ({publish.ExitCode})\n{publish.Stdout}\n{publish.Stderr}");

        // The version is the last word that the solution's own build prints for --version. The
        // archive's name must carry the same one, or the file is not found below.
        var version = GameProcess.RunGame("--version").Stdout.Trim().Split(' ').Last();
        string name = $"Glossworks-{version}-linux-x64";
        string archive = Path.Combine(dist, name + ".tar.gz");
        Assert.True(File.Exists(archive), $"no {archive}; dist holds: {string.Join(", ", Directory.GetFiles(dist).Select(Path.GetFileName))}");

        string unpacked = Path.Combine(_tmp, "unpacked");
        Directory.CreateDirectory(unpacked);
        var untar = GameProcess.Run("tar", new[] { "-xzf", archive, "-C", unpacked }, _tmp, 120);
        Assert.True(untar.ExitCode == 0, untar.Stderr);
        string game = Path.Combine(unpacked, name);
        foreach (var file in new[] { "Glossworks", "libraylib.so", "fonts/Quicksand-Regular.ttf", "fonts/Quicksand-Bold.ttf",
                     "fonts/Quicksand-LICENSE.txt", "fonts/DejaVuSans.ttf", "fonts/DejaVu-LICENSE.txt", "glossworks.png",
                     "glossworks.desktop", "README.txt", "LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(game, file)), $"the archive lacks {file}");
        Assert.Contains("Exec=Glossworks", File.ReadAllText(Path.Combine(game, "glossworks.desktop")));
        var icon = Png.Decode(File.ReadAllBytes(Path.Combine(game, "glossworks.png")));
        Assert.Equal((256, 256), (icon.width, icon.height));

        // The bin folder is created and left empty, to serve as the child's whole PATH.
        string data = Path.Combine(_tmp, "data"), shot = Path.Combine(_tmp, "shot.png"), emptyBin = Path.Combine(_tmp, "bin");
        Directory.CreateDirectory(emptyBin);
        // The executable is started by its full path, so the empty PATH does not hinder finding
        // it. The callback changes the child's environment, not that of the test process.
        var run = GameProcess.Run(Path.Combine(game, "Glossworks"),
            new[] { "--data-dir", data, "--scene", "GameScene", "--frames", "60", "--screenshot", shot }, _tmp, 180, psi =>
            {
                // nothing of the SDK may help: an empty PATH (/bin and /usr/bin hold dotnet here), no runtime location
                psi.Environment["PATH"] = emptyBin;
                // ToList copies the matching keys first, because the loop removes entries from the
                // collection it would otherwise still be reading.
                foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList()) psi.Environment.Remove(key);
            });
        Assert.True(run.ExitCode == 0, $"the unpacked game failed ({run.ExitCode})\n{run.Stdout}\n{run.Stderr}");
        var frame = Png.Decode(File.ReadAllBytes(shot));
        // No --size is passed, so this is the default window size.
        Assert.Equal((540, 960), (frame.width, frame.height));
        var log = File.ReadAllText(Path.Combine(data, "glossworks.log"));
        // The log must name the font file inside the unpacked folder; a copy of Quicksand
        // installed on the system would not satisfy this.
        Assert.Contains($"UI font: Quicksand ({Path.Combine(game, "fonts", "Quicksand-Regular.ttf")}", log);
    }

    /// <summary>The first bytes of a binary of each kind, enough for the header check.</summary>
    private static byte[] Header(string kind)
    {
        // The array is zeroed and long enough for the furthest field written, the PE machine type
        // at 0x84 and 0x85.
        var b = new byte[0x90];
        switch (kind)
        {
            // An ELF file names its machine at offset 18, low byte first: 0x3e is x86-64 and 0xb7
            // is AArch64. The high byte stays zero.
            case "elf-x64": new byte[] { 0x7f, (byte)'E', (byte)'L', (byte)'F' }.CopyTo(b, 0); b[18] = 0x3e; break;
            case "elf-arm64": new byte[] { 0x7f, (byte)'E', (byte)'L', (byte)'F' }.CopyTo(b, 0); b[18] = 0xb7; break;
            case "pe-x64": case "pe-x86":
                // The DOS header keeps the position of the PE signature at 0x3c, here 0x80. The
                // machine type follows the four signature bytes, low byte first: 64 86 reads as
                // 0x8664 (x64), 4c 01 as 0x014c (x86).
                b[0] = (byte)'M'; b[1] = (byte)'Z'; b[0x3c] = 0x80;
                new byte[] { (byte)'P', (byte)'E', 0, 0 }.CopyTo(b, 0x80);
                if (kind == "pe-x64") { b[0x84] = 0x64; b[0x85] = 0x86; } else { b[0x84] = 0x4c; b[0x85] = 0x01; }
                break;
            case "macho-x64": case "macho-arm64":
                // This is the 64-bit Mach-O magic in little-endian order. The processor type fills
                // bytes 4 to 7, so 07 00 00 01 reads as 0x01000007 (x86-64) and 0c 00 00 01 as
                // 0x0100000c (arm64).
                new byte[] { 0xcf, 0xfa, 0xed, 0xfe }.CopyTo(b, 0);
                b[4] = kind == "macho-x64" ? (byte)0x07 : (byte)0x0c; b[7] = 0x01;
                break;
        }
        return b;
    }

    /// <summary>
    /// A null rid marks a binary that no release target may accept: no candidate equals null, so
    /// all four runs must exit with a non-zero code.
    /// </summary>
    [Theory]
    [InlineData("elf-x64", "linux-x64")]
    [InlineData("pe-x64", "win-x64")]
    [InlineData("macho-x64", "osx-x64")]
    [InlineData("macho-arm64", "osx-arm64")]
    [InlineData("elf-arm64", null)]
    [InlineData("pe-x86", null)]
    public void The_binary_check_accepts_only_the_rid_a_header_belongs_to(string kind, string? rid)
    {
        string file = Path.Combine(_tmp, kind);
        File.WriteAllBytes(file, Header(kind));
        string script = Path.Combine(GameProcess.SolutionDir(), "packaging", "check-binary.sh");
        foreach (var candidate in new[] { "linux-x64", "win-x64", "osx-x64", "osx-arm64" })
        {
            var r = GameProcess.Run("bash", new[] { script, file, candidate }, _tmp, 30);
            Assert.True((r.ExitCode == 0) == (candidate == rid), $"{kind} checked as {candidate}: exit {r.ExitCode} {r.Stderr}");
        }
    }
}
