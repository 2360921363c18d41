/*
 * Checks the replay of a makeover from recording to playback and export. MakeoverRecorder gathers
 * painted points and object states while a level runs, Finish yields a MakeoverRecord, and Encode
 * and Decode carry it through its file format. ReplayStageBuilder builds a separate stage from the
 * record, and MakeoverReplay brings that stage to a given playback time. The larger tests play a
 * real level, pass its record through the format and compare the game's stage with the replayed
 * one. Saving as an animation goes through ReplayRecording, with FingerprintRenderers in place of
 * the GPU.
 */
using System.Numerics;
using Glossworks.Content;
using Glossworks.Content.Scenes;
using Glossworks.Engine;
using Glossworks.Engine.Imaging;
using Glossworks.Engine.Painting;
using Glossworks.Game.Gallery;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Replay;
using Glossworks.Game.Tests.LevelPlay;
using Glossworks.Game.Tests.PlayerData;

namespace Glossworks.Game.Tests.Replay;

public class ReplayTests
{
    /// <summary>A small record with one of everything.</summary>
    private static MakeoverRecord Sample()
    {
        // Points and states refer to painters, surfaces and objects by their index in these lists,
        // so an index added below must stay under 2. The inner arrays are paths of child indexes.
        var r = new MakeoverRecord
        {
            levelPath = "Levels/Level2", skinPath = "Skins/Skin1", duration = 12.5f,
            painters = { new[] { 3, 0 }, new[] { 4, 1 } },
            surfaces = { new[] { 1, 0 }, new[] { 1, 1 } },
            objects = { new[] { 3 }, new[] { 3, 2 } },
            camera = new CameraPose(new Vector3(0, 0.1f, -4), Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0f), true, 0.9f, 30f, 0.05f, 60f,
                new Color(1f, 0.8f, 0.9f), 0, ~(1 << 9)),
        };
        // Colours are made from whole bytes because the format keeps four bytes for a colour; a
        // value between two bytes would not come back equal.
        r.paints.Add(new PaintPoint(1.25f, 0, 1, false, new Vector2(0.3f, 0.6f), new Vector3(0.1f, -0.5f, -2.4f), Color.FromBytes(204, 26, 77, 255)));
        r.paints.Add(new PaintPoint(1.27f, 0, 1, true, new Vector2(0.32f, 0.61f), new Vector3(0.12f, -0.5f, -2.4f), Color.FromBytes(204, 26, 77, 255)));
        r.states.Add(new ObjectState(0f, 0, true, Vector3.Zero, Quaternion.Identity, Vector3.One, Color.white));
        r.states.Add(new ObjectState(2f, 1, false, new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f), new Vector3(2f), Color.FromBytes(51, 102, 153, 255)));
        return r;
    }

    [Fact]
    public void A_record_round_trips_through_its_file_format()
    {
        var r = Sample();
        // Sample leaves the damaged lip out, so it is added here to cover that optional part of
        // the format.
        r.badLip = new BadLipPlacement("BadLips/Lips_Bad4", new[] { 3, 5 }, 0.75f);
        var back = MakeoverRecord.Decode(r.Encode(), out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        Assert.Equal((r.levelPath, r.skinPath, r.duration), (back!.levelPath, back.skinPath, back.duration));
        Assert.Equal(r.painters, back.painters);
        Assert.Equal(r.surfaces, back.surfaces);
        Assert.Equal(r.objects, back.objects);
        Assert.Equal(r.paints, back.paints);
        Assert.Equal(r.states.Count, back.states.Count);
        for (int i = 0; i < r.states.Count; i++)
        {
            // Rotations are blanked on both sides, as they need a tolerance while the other values
            // must match exactly.
            Assert.Equal(r.states[i] with { rotation = default }, back.states[i] with { rotation = default });
            // A quaternion and its negative describe the same rotation, hence the absolute value
            // of the dot product, which is 1 for equal rotations.
            Assert.True(MathF.Abs(Quaternion.Dot(r.states[i].rotation, back.states[i].rotation)) > 0.99999f);
        }
        Assert.Equal((r.badLip!.assetPath, r.badLip.appearedAt), (back.badLip!.assetPath, back.badLip.appearedAt));
        Assert.Equal(r.badLip.path, back.badLip.path);
        Assert.Equal(r.camera!.position, back.camera!.position);
        Assert.Equal((r.camera.orthographic, r.camera.orthographicSize, r.camera.cullingMask), (back.camera.orthographic, back.camera.orthographicSize, back.camera.cullingMask));
    }

    /// <summary>
    /// Each entry turns a valid file into a broken one. The header takes 10 bytes, 8 for the
    /// GWREPLAY mark and 2 for the version, and the compressed payload follows. So cutting at 10
    /// leaves the header only, byte 8 is the low byte of the version, and flipping from byte 12 on
    /// touches nothing but the payload.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => Array.Empty<byte>() },
        { "not a replay", b => "PNG and more bytes"u8.ToArray() },
        { "cut short", b => b[..(b.Length / 2)] },
        { "header only", b => b[..10] },
        { "payload bytes flipped", b => { var c = (byte[])b.Clone(); for (int i = 12; i < c.Length; i += 7) c[i] ^= 0x5A; return c; } },
        { "from a newer version", b => { var c = (byte[])b.Clone(); c[8] = 99; return c; } },
        { "a count past the bounds", _ => Forged(w => { w.Write("Levels/Level2"); w.Write("Skins/Skin1"); w.Write(1f); w.Write(int.MaxValue); }) },
        { "a point naming no painter", _ => Forged(w =>
            {
                w.Write("Levels/Level2"); w.Write("Skins/Skin1"); w.Write(1f);
                // No painters, surfaces or objects and no camera, so the lists that the next point
                // refers to are empty.
                w.Write(0); w.Write(0); w.Write(0); w.Write(false);
                // One point at 0.5 s that names painter 3 and surface 0, neither of which exists.
                w.Write(1); w.Write(0.5f); w.Write((byte)3); w.Write((byte)0); w.Write(false);
                // Two floats for the place on the surface and three for the position in space.
                for (int i = 0; i < 5; i++) w.Write(0.1f);
                w.Write(0); // colour bytes
            }) },
        { "a value that is not a number", _ => Forged(w => { w.Write("Levels/Level2"); w.Write("Skins/Skin1"); w.Write(float.NaN); }) },
    };

    [Fact]
    public void A_record_of_the_first_format_without_a_damaged_lip_still_reads()
    {
        void Bare(BinaryWriter w)
        {
            w.Write("Levels/Level2"); w.Write("Skins/Skin1"); w.Write(3f);
            // The three zeros stand for no painters, surfaces and objects, false for no camera,
            // and the last two zeros for no points and no states. A version 1 payload ends there.
            w.Write(0); w.Write(0); w.Write(0); w.Write(false); w.Write(0); w.Write(0);
        }
        var old = MakeoverRecord.Decode(Forged(Bare, version: 1), out var error);
        Assert.Null(error);
        Assert.Equal(("Levels/Level2", 3f), (old!.levelPath, old.duration));
        Assert.Null(old.badLip);
        // the same payload claiming the new format lacks the damaged lip's part
        Assert.Null(MakeoverRecord.Decode(Forged(Bare, version: 2), out error));
        Assert.NotNull(error);
    }

    /// <summary>A file with a valid header around a hand-written payload.</summary>
    private static byte[] Forged(Action<BinaryWriter> payload, ushort version = 1)
    {
        // Builds the payload on its own first and compresses it behind the plain header, so that
        // Decode gets past the header and the test reaches the checks on the values themselves.
        using var body = new MemoryStream();
        // The writer is closed to flush it before the body is copied; leaveOpen keeps the stream
        // usable after that.
        using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true)) payload(w);
        using var file = new MemoryStream();
        file.Write("GWREPLAY"u8);
        file.Write(BitConverter.GetBytes(version));
        // A DeflateStream writes its last block when it is disposed, so it must be closed before
        // ToArray, or the file would be cut short.
        using (var z = new System.IO.Compression.DeflateStream(file, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) body.WriteTo(z);
        return file.ToArray();
    }

    [Theory, MemberData(nameof(Damages))]
    public void A_damaged_record_is_refused_with_a_reason_and_never_throws(string why, Func<byte[], byte[]> damage)
    {
        // An exception from Decode would fail the test, so each kind of damage has to end in null
        // with a reason.
        var record = MakeoverRecord.Decode(damage(Sample().Encode()), out var error);
        Assert.True(record == null, $"{why}: a damaged record was accepted");
        Assert.False(string.IsNullOrEmpty(error), why);
    }

    [Fact]
    public void Missing_damaged_or_odd_replay_files_mean_no_replay()
    {
        using var f = new PlayerDataFixture();
        var gallery = GalleryManager.getInstance(f.World);
        gallery.initialize();
        var entry = new ImageData { _name = "Photo_4" };
        Assert.Null(gallery.LoadReplay(entry));                       // missing

        var path = gallery.GetReplayPath(entry._name)!;
        // No photo has been saved in this test, so the folder for the replay may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 20 bytes keep the whole header and 10 bytes of the payload, so the damage only shows
        // while the payload is read.
        File.WriteAllBytes(path, Sample().Encode()[..20]);
        Assert.Null(gallery.LoadReplay(entry));                       // damaged
        Assert.True(f.World.Log.Contains("could not be read"));

        File.Delete(path);
        // Opening a folder as a file throws UnauthorizedAccessException on .NET, which is not an
        // IOException, so this is a case apart from a damaged file.
        Directory.CreateDirectory(path);
        Assert.Null(gallery.LoadReplay(entry));                       // a folder in its place

        Assert.Null(gallery.LoadReplay(new ImageData { _name = "../../etc/passwd" })); // not a photo name: no path at all
        Directory.Delete(path);
        File.WriteAllBytes(path, Sample().Encode());
        // The same entry loads once a whole file is in place, so the nulls before came from the
        // files and not from the entry.
        Assert.NotNull(gallery.LoadReplay(entry));
    }

    [Fact]
    public void Replaying_a_recorded_level_through_the_paint_kit_ends_with_the_same_painted_lips()
    {
        var g = new RealLevelTests.Game(2);   // level 2: its first stage paints freely
        g.Start();
        g.PaintUntilNextAndTap();
        g.Host.Run(1f);
        var recorder = g.World.FindObjectOfType<MakeoverRecorder>();
        Assert.NotNull(recorder);
        // Includes inactive surfaces and has to list them in the order of record.surfaces, because
        // the two sides are compared index by index below.
        var played = g.Level.GetComponentsInChildren<PaintableSurface>(true);
        var record = MakeoverRecord.Decode(recorder!.Finish(null).Encode(), out var error);
        Assert.Null(error);
        // Guards against a recorder that caught next to nothing, for which the comparison would
        // say little.
        Assert.True(record!.paints.Count > 50, $"only {record.paints.Count} painted points were recorded");

        var builder = new ReplayStageBuilder(ContentLibrary.Shared, g.World.Log);
        using var stage = builder.Build(record, out error);
        Assert.Null(error);
        var replay = new MakeoverReplay(record, stage!);
        Assert.Equal(0, replay.MissingParts);
        Assert.InRange(replay.Length, MakeoverReplay.MinSeconds, MakeoverReplay.MaxSeconds);
        var replayed = record.surfaces.Select(stage!.Surface).ToArray();
        // Checked before the first AdvanceTo: the stage must start unpainted, so the paint
        // compared later comes from the replay.
        Assert.All(replayed, s => Assert.Equal(0f, s!.paintedFraction));
        // Plays at 15 frames per second with 1 ms for each, so painting may fall behind and has to
        // be carried over to later calls.
        for (int frame = 0; frame * (1f / 15f) < replay.Length; frame++) replay.AdvanceTo(frame / 15f, budgetMs: 1.0);
        Assert.False(replay.Finished);
        // The loop stops just short of the end, and this call has no budget, so it must catch up
        // on whatever is left.
        replay.AdvanceTo(replay.Length);
        Assert.True(replay.Finished);

        for (int i = 0; i < played.Length; i++)
        {
            var a = played[i].canvas.texture.pixels;
            var b = replayed[i]!.canvas.texture.pixels;
            double diff = 0;
            for (int k = 0; k < a.Length; k++) diff += Math.Abs(a[k] - b[k]);
            // Averages over every channel of every pixel, on a scale of 0 to 255.
            diff /= a.Length;
            // Without this floor two blank canvases would count as a perfect match.
            Assert.True(played[i].paintedFraction > 0.3f, $"{played[i].name} painted only {played[i].paintedFraction:P0} in the game");
            Assert.True(MathF.Abs(played[i].paintedFraction - replayed[i]!.paintedFraction) < 0.01f,
                $"{played[i].name}: {played[i].paintedFraction:P1} painted in the game, {replayed[i]!.paintedFraction:P1} in the replay");
            // Less than one step of 255 on average leaves room for rounding but not for a missing
            // or shifted stroke of any size.
            Assert.True(diff < 1.0, $"{played[i].name}: mean difference {diff:0.00} per channel");
        }
    }

    /// <summary>
    /// One second of activity is stretched to the 6 second minimum and 120 seconds are squeezed
    /// into the 10 second maximum, while 8 seconds fall between. In the last row the 30 second
    /// pause is longer than all the activity, and only the range is checked.
    /// </summary>
    [Theory]
    // recorded seconds of activity, longest pause → playback length range
    [InlineData(1f, 0.1f, 6f, 6f)]
    [InlineData(8f, 0.1f, 9.7f, 9.7f)]
    [InlineData(120f, 0.1f, 10f, 10f)]
    [InlineData(20f, 30f, 6f, 10f)]
    public void Playback_takes_six_to_ten_seconds_and_long_pauses_are_cut_short(float active, float pause, float min, float max)
    {
        var r = Sample();
        // Only the times of the points matter here, so the states and objects of the sample are
        // dropped.
        r.paints.Clear(); r.states.Clear(); r.objects.Clear();
        // activity every 0.05 s, with one long pause in the middle
        for (float t = 0; t < active; t += 0.05f)
            r.paints.Add(new PaintPoint(t < active / 2 ? t : t + pause, 0, 0, true, new Vector2(0.5f), Vector3.Zero, Color.white));
        r.duration = active + pause;
        // A bare stage is enough: the recorded paths lead nowhere in it, but the length comes from
        // the times in the record.
        var stage = new ReplayStage(new World(), new World().CreateObject("Level"), new World().CreateObject("Camera").AddComponent<Camera>());
        var replay = new MakeoverReplay(r, stage);
        // The tolerance covers the 0.05 s step, as the last point may lie that much before the end
        // of the activity.
        Assert.InRange(replay.Length, min - 0.06f, max + 0.06f);
        // A shortened pause must not lose recorded time: the end of playback still maps to the
        // full duration, and the end of the lead-in maps to recorded time 0.
        Assert.Equal(r.duration, replay.RecordedTimeAt(replay.Length), 3);
        Assert.Equal(0f, replay.RecordedTimeAt(MakeoverReplay.LeadIn), 3);
    }

    /// <summary>
    /// An absolute XDG path is used as given; a missing or relative one gives way to Pictures under
    /// the home folder.
    /// </summary>
    [Theory]
    [InlineData("/pics", "/home/u", "/pics/Glossworks")]
    [InlineData(null, "/home/u", "/home/u/Pictures/Glossworks")]
    [InlineData("relative/pics", "/home/u", "/home/u/Pictures/Glossworks")]
    public void Exports_go_to_the_pictures_folder(string? xdg, string home, string expected)
    {
        // The variables are passed in as a lookup, so the result does not depend on the machine
        // that runs the test.
        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, GalleryExport.PicturesFolder(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Thinning_keeps_every_stroke_start_and_end_and_about_half_of_the_rest()
    {
        // three strokes of 40 points on alternating surfaces, then a lone dab
        var points = new List<PaintPoint>();
        // Only the first point of a stroke is not joined. The strokes begin at 0, 10 and 20 s and
        // make 120 points, 121 with the dab.
        for (int s = 0; s < 3; s++)
            for (int i = 0; i < 40; i++)
                points.Add(new PaintPoint(s * 10 + i * 0.02f, 0, (byte)(s % 2), i > 0, new Vector2(i / 40f, s / 3f), Vector3.Zero, Color.white));
        points.Add(new PaintPoint(40f, 0, 0, false, new Vector2(0.5f), Vector3.Zero, Color.white));

        var kept = MakeoverRecorder.Thinned(points);
        // With 121 points and integer division this allows 60 to 80 kept points.
        Assert.InRange(kept.Count, points.Count / 2, points.Count * 2 / 3);
        // Three strokes and the dab make four starts.
        Assert.Equal(4, kept.Count(p => !p.joined));                          // every start is kept
        // The ends sit at the indexes 39, 79 and 119. Losing one would make the stroke shorter in
        // the replay.
        for (int s = 0; s < 3; s++)
            Assert.Contains(points[s * 40 + 39], kept);                       // and every end
        // The dab is start and end at once, so it may not be thinned away.
        Assert.Equal(points[^1], kept[^1]);
        Assert.Equal(kept.OrderBy(p => p.time), kept);                        // order kept
    }

    [Fact]
    public void The_preview_offers_a_replay_only_for_a_readable_record_and_says_so_when_it_cannot_play()
    {
        using var f = new Glossworks.Game.Tests.Gallery.ScreensFixture();
        f.LoadHome();                                   // a level is loaded, so its recorder writes a record beside the photo
        var e = f.Finished(1, 0, 77);
        var replayFile = f.Gallery.GetReplayPath(e._name)!;
        Assert.True(File.Exists(replayFile));
        f.OpenGallery();
        var p = f.Hud.OpenImage(e)!;
        f.Host.Step();
        Assert.True(p.ReplayBtn!.sceneObject.activeSelf);
        Assert.True(p.ExportBtn!.sceneObject.activeSelf);

        p.OnReplayClicked();                            // headless: nothing to draw with
        // One game step lets the click take effect before the screen is checked.
        f.Host.Step();
        Assert.Same(p.texture, p.Image!.texture);       // the photo stays
        Assert.True(p.Toast!.activeSelf);
        Assert.Equal("This replay cannot be shown", p.ToastText!.text);
        p.OnBackToGalleryClick();
        f.Host.Step();

        // 40 bytes leave a valid header with a cut payload, so the file exists but cannot be
        // decoded. The button must therefore depend on reading the record, not on finding the
        // file.
        File.WriteAllBytes(replayFile, File.ReadAllBytes(replayFile)[..40]);
        var again = f.Hud.OpenImage(e)!;
        f.Host.Step();
        Assert.False(again.ReplayBtn!.sceneObject.activeSelf);
        Assert.NotNull(again.texture);                  // the photo shows as ever
    }

    [Fact]
    public void A_replay_ends_with_every_tracked_object_where_the_game_left_it()
    {
        var g = new RealLevelTests.Game(10);   // design 21: bad lip, paint, stencil, pearls
        g.Start();
        // Stages are completed directly instead of being played, since this test is about objects
        // and not about paint. WaitForTool has to come between them so that the next stage is
        // ready.
        g.Manager.SubLevelComplete();          // past the bad lip
        g.WaitForTool();
        g.Manager.SubLevelComplete();          // past the paint
        Assert.True(g.Host.RunUntil(() => g.Level.SubLevelIndex == 2, 2f));
        g.WaitForTool();
        g.Manager.SubLevelComplete();          // past the stencil
        Assert.True(g.Host.RunUntil(() => g.Level.SubLevelIndex == 3, 2f));
        var pearls = g.Stage.Pearls;
        Assert.NotEmpty(pearls);
        // The last pearl is left out so that the record holds both cases, pearls with their hint
        // hidden and one that still shows it.
        for (int i = 0; i < pearls.Length - 1; i++) { g.Stage.OnPearlStich(pearls[i]); g.Host.Run(0.2f); }  // all but one stitched
        g.Host.Run(0.5f);
        var record = MakeoverRecord.Decode(g.World.FindObjectOfType<MakeoverRecorder>()!.Finish(null).Encode(), out _)!;

        using var stage = new ReplayStageBuilder(ContentLibrary.Shared, g.World.Log).Build(record, out var error);
        Assert.Null(error);
        var replay = new MakeoverReplay(record, stage!);
        replay.AdvanceTo(replay.Length);
        // Wraps the game's own level so that Find resolves the recorded index paths on both sides
        // in the same way. The camera comes from a world of its own and only fills the parameter.
        var game = new ReplayStage(g.World, g.Level.sceneObject, new World().CreateObject("Camera").AddComponent<Camera>())
        {
            Head = g.World.FindObjectOfType<Head>()?.sceneObject,
        };
        int compared = 0;
        foreach (var path in record.objects)
        {
            var a = game.Find(path);
            var b = stage!.Find(path);
            Assert.NotNull(a); Assert.NotNull(b);
            Assert.True(a!.activeSelf == b!.activeSelf, $"{a.name}: shown {a.activeSelf} in the game, {b.activeSelf} in the replay");
            // Local positions are compared, so it does not matter where the two stages stand as a
            // whole.
            Assert.True(Vector3.Distance(a.transform.localPosition, b.transform.localPosition) < 1e-3f, $"{a.name} is elsewhere in the replay");
            var ca = a.GetComponent<MeshRenderer>()?.sharedMaterial?.color;
            var cb = b.GetComponent<MeshRenderer>()?.sharedMaterial?.color;
            // Colours are compared only if both objects have one, with a small allowance for the
            // bytes they are stored in.
            if (ca is Color x && cb is Color y) Assert.True(MathF.Abs(x.r - y.r) + MathF.Abs(x.g - y.g) + MathF.Abs(x.b - y.b) < 0.02f, $"{a.name} has another colour");
            compared++;
        }
        // More than three tracked objects for each pearl are required, so a record with few or no
        // objects cannot pass by skipping the loop.
        Assert.True(compared > pearls.Length * 3, $"only {compared} objects were tracked");
        // the stitched pearls lost their hint, the last one still shows it
        Assert.Equal(pearls.Select(p => p.HintGO!.activeSelf), pearls.Select(p => stage!.Find(PathIn(g.Level.sceneObject, p.HintGO!))!.activeSelf));
    }

    [Fact]
    public void A_replay_of_a_level_begun_on_a_damaged_lip_starts_on_it_and_shows_its_pieces_falling_away()
    {
        var g = new RealLevelTests.Game(1);    // level 1 begins with a damaged lip
        g.Start();
        // A copy taken at the start, because the pieces are removed from the lip while the test
        // goes on.
        var pieces = g.Stage.BadLipPieces.ToArray();
        // The names are read while the pieces still exist; they serve to find the counterparts in
        // the replay.
        var names = pieces.Select(p => p.name).ToList();
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            // An earlier drag may already have taken this piece along, in which case it is
            // destroyed or no longer tagged and must not be aimed at.
            if (piece.IsDestroyed || piece.tag != "BadLip") continue;
            g.DragHandleTo(g.HandleAiming(piece.transform.position));
            g.Host.Step();
        }
        g.Release();
        g.TapNext();
        g.WaitForTool();
        // Painting goes on after the lip is cleared, so that one record holds both the falling
        // pieces and paint.
        g.PaintUntilNextAndTap();
        g.Host.Run(2.5f);                      // the last pieces fall and go
        var record = MakeoverRecord.Decode(g.World.FindObjectOfType<MakeoverRecorder>()!.Finish(null).Encode(), out var error)!;
        Assert.Null(error);
        Assert.NotNull(record.badLip);
        Assert.StartsWith("BadLips/", record.badLip!.assetPath);

        using var stage = new ReplayStageBuilder(ContentLibrary.Shared, g.World.Log).Build(record, out error);
        Assert.Null(error);
        var replay = new MakeoverReplay(record, stage!);
        Assert.Equal(0, replay.MissingParts);
        Assert.InRange(replay.Length, MakeoverReplay.MinSeconds, MakeoverReplay.MaxSeconds);
        // A name alone could match some other object, so the parent must also carry a BadLip
        // component.
        var replayed = record.objects.Select(stage!.Find).Where(o => o != null && names.Contains(o.name) && o.transform.parent?.GetComponent<Glossworks.Game.LevelPlay.BadLip>() != null).ToList();
        Assert.Equal(pieces.Length, replayed.Count);
        var surfaces = record.surfaces.Select(stage.Surface).ToArray();

        // The end of the lead-in is recorded time 0, when no piece has been moved and nothing has
        // been painted.
        replay.AdvanceTo(MakeoverReplay.LeadIn);
        Assert.All(replayed, p => Assert.True(p!.activeInHierarchy, $"{p.name} is not on the lip at the start"));
        Assert.All(surfaces, s => Assert.Equal(0f, s!.paintedFraction));
        // Heights at the start, used to measure the fall and later to check that Restart puts the
        // pieces back.
        var startY = replayed.ToDictionary(p => p!, p => p!.transform.position.Y);

        float fallen = 0f;
        // Steps through playback until a visible piece has dropped by 0.05, because looking only
        // at the end would miss the fall: by then the pieces are gone.
        for (float t = MakeoverReplay.LeadIn; t < replay.Length && fallen < 0.05f; t += 1f / 15f)
        {
            replay.AdvanceTo(t);
            // Hidden pieces are left out, and DefaultIfEmpty supplies 0 when none is visible, as
            // Max throws on an empty sequence.
            fallen = replayed.Where(p => p!.activeInHierarchy).Select(p => startY[p!] - p!.transform.position.Y).DefaultIfEmpty(0f).Max();
        }
        Assert.True(fallen >= 0.05f, "no piece falls in the replay");

        replay.AdvanceTo(replay.Length);
        Assert.All(replayed, p => Assert.False(p!.activeInHierarchy, $"{p.name} is still there at the end"));
        Assert.Contains(surfaces, s => s!.paintedFraction > 0.3f);

        replay.Restart();                       // watched again: the damaged lip is back whole
        // Restart is followed by a move to time 0 before the stage is examined.
        replay.AdvanceTo(0f);
        Assert.All(replayed, p => Assert.True(p!.activeInHierarchy && MathF.Abs(p.transform.position.Y - startY[p]) < 1e-4f, $"{p!.name} is not back in place"));
    }

    /// <summary>
    /// Stands in for the GPU: a "drawn" frame is a fingerprint of the stage as it stands (how much of each surface
    /// is painted, which objects show), and reading back gives the frame drawn last, as a render target does.
    /// It notes each draw and read with the game frame it happened in.
    /// </summary>
    private sealed class FingerprintRenderers : IWorldRenderers
    {
        /// <summary>
        /// Advanced by the test after each Pump; the backend only reads it to stamp its calls.
        /// </summary>
        public int GameFrame;
        public readonly List<(string what, int frame)> Calls = new();

        private sealed class Backend(World world, FingerprintRenderers owner) : IRenderBackend
        {
            /// <summary>
            /// The frame drawn last. It is null until the first draw, so reading before drawing
            /// fails.
            /// </summary>
            private Texture2D? _drawn;
            public (int width, int height) ScreenSize => (540, 960);
            public void RenderCamera(Camera camera)
            {
                owner.Calls.Add(("draw", owner.GameFrame));
                var t = new Texture2D(ReplayStage.Size, ReplayStage.Size);
                int i = 0;
                // Each surface fills one pixel with the 4 bytes of its painted fraction, so even a
                // tiny difference in paint changes the frame.
                foreach (var s in world.FindObjectsOfType<PaintableSurface>(true))
                    BitConverter.GetBytes(s.paintedFraction).CopyTo(t.pixels, 4 * i++);
                // The counter runs on from the surfaces, and each renderer sets the second byte of
                // its own pixel. With 2 surfaces, bytes 0 to 7 are taken and the first renderer
                // writes byte 4 * 2 + 1 = 9.
                foreach (var r in world.FindObjectsOfType<MeshRenderer>(true))
                    t.pixels[4 * i++ + 1] = (byte)(r.sceneObject.activeInHierarchy && r.enabled ? 1 : 0);
                _drawn = t;
            }
            public Texture2D ReadPixels(RenderTexture texture)
            {
                owner.Calls.Add(("read", owner.GameFrame));
                // Hands out a copy, so the caller cannot alter the frame kept here.
                return _drawn!.Copy();
            }
        }

        /// <summary>
        /// Every world gets its own backend and thus its own last frame, while the calls of all
        /// worlds go into the one list of the owner.
        /// </summary>
        public IRenderBackend Attach(World world) => world.Renderer = new Backend(world, this);
        public void Detach(World world) => world.Renderer = null;
    }

    [Fact]
    public void Saving_a_replay_over_many_game_frames_writes_the_file_of_saving_it_at_once_and_never_waits_on_a_frame_just_drawn()
    {
        var g = new RealLevelTests.Game(2);
        g.Start();
        g.PaintUntilNextAndTap();
        g.Host.Run(1f);
        var record = MakeoverRecord.Decode(g.World.FindObjectOfType<MakeoverRecorder>()!.Finish(null).Encode(), out _)!;
        var gpu = new FingerprintRenderers();
        g.World.Services.Set<IWorldRenderers>(gpu);

        using var atOnce = ReplayRecording.Of(ReplaySession.Open(g.World, record, out _)!);
        // Finish without any Pump does the whole work in one go and gives the file that the paced
        // saving must match.
        var expected = atOnce.Finish()!.Value.file;

        // Drops the calls made by saving at once, which happened within one game frame and would
        // spoil the check on reads.
        gpu.Calls.Clear();
        using var paced = ReplayRecording.Of(ReplaySession.Open(g.World, record, out _)!);
        while (!paced.Done)
        {
            paced.Pump(budgetMs: 0.05);     // a budget so small that painting is cut short again and again
            gpu.GameFrame++;
            // Bounds the loop so that a stalled saving fails instead of hanging. With 200 points
            // and 100 frames, for example, it may take fewer than 510 game frames.
            Assert.True(gpu.GameFrame < record.paints.Count + 3 * paced.FramesTotal + 10,
                $"the paced saving does not get on: {paced.FramesDone} of {paced.FramesTotal} frames after {gpu.GameFrame} game frames ({record.paints.Count} painted points)");
        }
        // Done ends the pumping, but the frames are still compressed on a worker thread, so Ready
        // is awaited for up to 30 seconds.
        Assert.True(SpinWait.SpinUntil(() => paced.Ready, 30_000), "the worker thread did not compress the frames");
        var file = paced.Finish()!.Value.file;
        Assert.Equal(paced.FramesTotal, ApngReader.FrameCount(file));
        // Byte for byte: spreading the painting over many calls may not change a single frame.
        Assert.True(expected.SequenceEqual(file), "the paced saving wrote another file");
        Assert.True(gpu.GameFrame > paced.FramesTotal, "every frame was drawn and read in one game frame");
        var drawnIn = gpu.Calls.Where(c => c.what == "draw").Select(c => c.frame).ToList();
        var readIn = gpu.Calls.Where(c => c.what == "read").Select(c => c.frame).ToList();
        Assert.Equal(drawnIn.Count, readIn.Count);
        // Pairs the first draw with the first read and so on; each read must fall in a later game
        // frame, since reading a frame just drawn would make the game wait for the GPU.
        Assert.All(drawnIn.Zip(readIn), p => Assert.True(p.Second > p.First, $"a frame drawn in game frame {p.First} was read back in the same frame"));
    }

    /// <summary>
    /// Climbs from the object to the root, noting its place among its siblings at each level, and
    /// reverses the list to run from the root down. The third child of the root's fourth child
    /// gives 3, 2, and the root itself an empty path. The object must lie below the root, or the
    /// climb runs past the top and fails on a null parent.
    /// </summary>
    private static int[] PathIn(SceneObject root, SceneObject o)
    {
        var path = new List<int>();
        for (var t = o.transform; t != root.transform; t = t.parent!) path.Add(t.GetSiblingIndex());
        path.Reverse();
        return path.ToArray();
    }
}
