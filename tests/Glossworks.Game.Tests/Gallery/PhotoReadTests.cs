/*
 * Drives the gallery's photo loading with reads that run on other threads. One test holds the
 * reads behind a gate, checks the cells while the reads are pending, then opens the gate with the
 * gallery open or already closed. The other uses the worker reads the game provides and steps the
 * host until the photos are in. Both replace the inline reads that ScreensFixture installs, and
 * must do so before the gallery opens.
 */
using Glossworks.Game.Gallery;

namespace Glossworks.Game.Tests.Gallery;

public class PhotoReadTests
{
    /// <summary>Reads on worker threads that wait for <see cref="Open"/> first: a disk or decoder as slow as the test wants.</summary>
    private sealed class HeldReads : IDisposable
    {
        private readonly ManualResetEventSlim _gate = new();
        private readonly List<Task<PhotoRead>> _started = new();

        public PhotoReads Reads => new(work =>
        {
            var task = Task.Run(() =>
            {
                _gate.Wait(TimeSpan.FromSeconds(30)); // a step that waited for the read would see it finished
                return work();
            });
            // Locked here and in Started, so a copy of the list can't be taken halfway through an
            // add.
            lock (_started) _started.Add(task);
            return task;
        });

        public List<Task<PhotoRead>> Started { get { lock (_started) return _started.ToList(); } }

        /// <summary>Lets the reads go and waits until every one has finished.</summary>
        public void Open()
        {
            _gate.Set();
            // WaitAll rethrows a task's exception, so a damaged photo has to come back as a
            // result, not as a throw.
            Assert.True(Task.WaitAll(Started.ToArray(), TimeSpan.FromSeconds(30)));
        }

        /// <summary>
        /// Setting the gate first frees workers still waiting when a test fails before Open.
        /// </summary>
        public void Dispose() { _gate.Set(); _gate.Dispose(); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slow_photo_read_holds_up_no_step_and_a_read_that_ends_after_the_gallery_closed_is_dropped(bool closeFirst)
    {
        using var f = new ScreensFixture();
        // Declared after the fixture, so it is disposed first and the gate opens before the photo
        // folder is deleted.
        using var held = new HeldReads();
        f.World.Services.Set(held.Reads);
        f.Finished(1, 0, 10);
        f.Finished(2, 1003, 20);
        f.LoadHome();
        // a damaged file under a proper photo name
        var damaged = new ImageData();
        damaged.InitData("img_x", "Photo_77", 3, 77, false, true, "", 0, false);
        f.Gallery.gallery!.ImagesList.Add(damaged);
        var photoFile = Path.Combine(f.FolderPath, "GalleryImages", "Photo_77.png");
        // The start of a PNG signature followed by junk: the file exists and opens, but can't be
        // decoded.
        File.WriteAllBytes(photoFile, new byte[] { 137, 80, 78, 71, 1, 2, 3 });

        var view = f.OpenGallery();
        var cells = view.thumnlesList.ToList();
        f.Host.Run(0.5f); // all three asked for, none read yet
        Assert.Equal(3, held.Started.Count);
        Assert.All(held.Started, t => Assert.False(t.IsCompleted));
        // loaded says the cell's turn has come, not that pixels are there; reading stays true
        // until the result is taken.
        Assert.All(cells, c => Assert.True(c.loaded && c.reading));
        Assert.All(cells, c => Assert.Null(c.texture));
        Assert.All(cells, c => Assert.False(c.MissingObj!.activeSelf));

        if (closeFirst) view.OnCloseBtnClick();
        // Lets the closing take effect while the reads are still held, so they finish for
        // destroyed cells.
        f.Host.Step();
        held.Open();
        f.Host.Steps(2);

        if (closeFirst)
        {
            Assert.All(cells, c => Assert.True(c.IsDestroyed));
            Assert.All(cells, c => Assert.Null(c.texture));
            Assert.False(f.World.Log.Contains("Photo_77"), "a dropped read logs nothing");
            return;
        }
        Assert.All(cells, c => Assert.False(c.reading));
        Assert.Equal(new byte?[] { 10, 20, null }, cells.Select(c => c.texture?.pixels[0]));
        Assert.Same(cells[0].texture, cells[0].Image!.texture);
        Assert.InRange(cells[0].Image!.color.a, 0f, 0.6f); // the fade starts when the photo arrives
        Assert.Equal(new[] { false, false, true }, cells.Select(c => c.MissingObj!.activeSelf));
        Assert.True(f.World.Log.Contains("The photo of Photo_77 could not be read"));
    }

    [Fact]
    public void On_worker_threads_every_photo_arrives_in_a_later_step()
    {
        using var f = new ScreensFixture();
        f.World.Services.Set(PhotoReads.OnWorkers);
        for (int i = 0; i < 4; i++) f.Finished(i + 1, i == 0 ? 0 : 1000 + i, (byte)(30 + i));
        f.LoadHome();
        var view = f.OpenGallery();
        var cells = view.thumnlesList;
        f.Host.Run(0.3f);
        // A wall-clock limit: if a photo never arrives, its cell gives null below and the test
        // fails instead of hanging.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (cells.Any(c => c.reading) && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            f.Host.Step();
        }
        Assert.Equal(new byte?[] { 30, 31, 32, 33 }, cells.Select(c => c.texture?.pixels[0]));
    }
}
