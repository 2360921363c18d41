using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Tweening;
using Glossworks.Engine.Ui;
using Glossworks.Game.GameFlow;
using Glossworks.Game.Replay;
using Glossworks.Game.Screens.Effects;
using Glossworks.Game.Screens.Hud;
using Glossworks.Game.Screens.Settings;
using Glossworks.Game.Services;

namespace Glossworks.Game.Gallery.Screens;

/// <summary>
/// A full-size view of one gallery photo in its frame, with a praise text, a play-again offer paid
/// for by a rewarded video, and a way back to the gallery.
/// </summary>
public sealed class GalleryImagePreview : Component
{
    public const string GameSceneName = "GameScene";

    /// <summary>The photo.</summary>
    public RawImage? Image;
    /// <summary>The photo-frame overlay.</summary>
    public Image? Frame;
    public Image? BG;
    /// <summary>Holds the photo (scaled in by the entry animation).</summary>
    public RectTransform? ImageMask;
    public SceneObject? Smiley;
    public Image? SmileyTextBase;
    public Button? PlayAgainBtn;
    public Button? BackToGalleryBtn;
    public Text? AwsomeTxt;
    public SceneObject? AwesomeFrameParticle;
    /// <summary>Shown instead of the photo when its file cannot be read.</summary>
    public SceneObject? MissingObj;
    /// <summary>Plays the makeover as a time-lapse in the photo's place (shown only when the entry has a replay).</summary>
    public Button? ReplayBtn;
    /// <summary>Saves the framed photo and the replay to the player's pictures folder.</summary>
    public Button? ExportBtn;
    /// <summary>A short message over the preview (where the export went, or why it failed): its box and its text.</summary>
    public SceneObject? Toast;
    public Text? ToastText;

    public ImageData? imageData;
    public Texture2D? texture;
    /// <summary>The photo as a sprite, for content that shows it through an image; made with the texture, let go on destroy.</summary>
    public Sprite? sprite;
    public Sprite? frameSprite;
    public Sequence? entrySequence;

    public List<string> awsomeTexts = new()
    {
        "Beautiful!", "Amazing stuff!", "Stunning! OMG!", "Obsessed with this!", "So Pretty!", "Love it! I love it!", "Wow! I\u2019m in love!",
    };

    private string? _framePath;
    /// <summary>Milliseconds a frame the replay's painting may take in the preview; more waits for the next frame.</summary>
    public const double ReplayBudgetMs = 1.5;
    private MakeoverRecord? _replay;
    private ReplaySession? _session;
    private float _replayTime;
    private Sequence? _toast;
    private ReplayRecording? _saving;
    private string? _saveFolder;
    /// <summary>Set once a granted video has started the replay, so a second press cannot start another.</summary>
    private bool _replayStarted;

    protected override void Awake()
    {
        if (BG != null) BG.color = BG.color.WithAlpha(0f);
        Zero(ImageMask);
        Zero(Frame);
        Zero(Smiley?.transform);
        Zero(SmileyTextBase);
        Zero(BackToGalleryBtn);
        PlayAgainBtn?.sceneObject.SetActive(false);
        MissingObj?.SetActive(false);
        ReplayBtn?.sceneObject.SetActive(false);
        Toast?.SetActive(false);
        if (AwsomeTxt != null && awsomeTexts.Count > 0) AwsomeTxt.text = awsomeTexts[Random.Range(0, awsomeTexts.Count)];
    }

    private static void Zero(Component? c)
    {
        if (c != null) c.transform.localScale = Vector3.Zero;
    }

    protected override void OnEnable() => PopupBackStack.Of(World).Push(this, OnBackToGalleryClick);
    protected override void OnDisable() => PopupBackStack.Of(World).Remove(this);

    protected override void Start() => StartEntryAnimation();

    public void SetImage(ImageData data)
    {
        imageData = data;
        LoadImage();
    }

    /// <summary>Shows the entry's photo and, when it has one, its frame (with sparkles for an awesome frame).</summary>
    public void LoadImage()
    {
        if (imageData == null) return;
        texture = GalleryManager.getInstance(World).LoadImage(imageData);
        if (texture != null)
        {
            texture.name = imageData._name;
            sprite = new Sprite(texture, imageData._name);
            if (Image != null) Image.texture = texture;
        }
        MissingObj?.SetActive(texture == null);
        _replay = texture == null ? null : GalleryManager.getInstance(World).LoadReplay(imageData);
        ReplayBtn?.sceneObject.SetActive(_replay != null);
        ExportBtn?.sceneObject.SetActive(texture != null);

        Frame?.sceneObject.SetActive(false);
        AwesomeFrameParticle?.SetActive(false);
        if (string.IsNullOrEmpty(imageData._frameID)) return;
        _framePath = "Frames/" + imageData._frameID;
        frameSprite = World.Assets.TryLoad<Sprite>(_framePath);
        if (frameSprite == null)
        {
            World.Log.LogWarning($"No photo frame \"{_framePath}\"; the photo shows without one");
            _framePath = null;
            return;
        }
        if (Frame != null)
        {
            Frame.sprite = frameSprite;
            Frame.sceneObject.SetActive(true);
        }
        if (imageData._isAwesomeFrame) AwesomeFrameParticle?.SetActive(true);
    }

    /// <summary>Backdrop, photo and frame, smiley, praise bubble (then the play-again button), a pause, the back button.</summary>
    public void StartEntryAnimation()
    {
        var seq = Tweens.Sequence().SetLink(sceneObject);
        if (BG != null)
        {
            var bg = BG;
            seq.Append(Tweens.To(() => bg.color.a, a => bg.color = bg.color.WithAlpha(a), 1f, 0.3f).SetEase(Ease.InSine));
        }
        else seq.AppendInterval(0.3f);
        if (ImageMask != null) seq.Append(ImageMask.transform.TweenScale(1.5f, 0.3f).SetEase(Ease.OutBack));
        else seq.AppendInterval(0.3f);
        if (Frame != null) seq.Join(Frame.transform.TweenScale(1.5f, 0.3f).SetEase(Ease.OutBack));
        if (Smiley != null) seq.Append(Smiley.transform.TweenScale(1f, 0.2f).SetEase(Ease.OutBack));
        else seq.AppendInterval(0.2f);
        if (SmileyTextBase != null)
            seq.Append(SmileyTextBase.transform.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).OnComplete(ShowPlayAgain));
        else seq.AppendInterval(0.2f).AppendCallback(ShowPlayAgain);
        seq.AppendInterval(1f);
        if (BackToGalleryBtn != null) seq.Append(BackToGalleryBtn.transform.TweenScale(1f, 0.2f).SetEase(Ease.OutBack));
        entrySequence = seq;
    }

    private void ShowPlayAgain()
    {
        if (PlayAgainBtn == null) return;
        PlayAgainBtn.sceneObject.SetActive(true);
        var glow = PlayAgainBtn.GetComponent<UIImageGlowEffect>();
        if (glow != null) glow.enabled = true;
    }

    /// <summary>Replays the level after a rewarded video; without the reward nothing changes.</summary>
    public void OnPlayAgainClicked()
    {
        Analytics.LogEvent(World, AnalyticsEvents.RVGalleryPreviewPlayAgain);
        var mediation = MediationManager.instance;
        if (mediation == null)
        {
            World.Log.LogWarning("No ad mediation is running; the replay offer stays as it is");
            return;
        }
        mediation.ShowRewardVideo(granted =>
        {
            if (!granted || _replayStarted || imageData == null) return;
            _replayStarted = true;
            var manager = GameManager._instance;
            if (manager == null) return;
            manager.Cleanup();
            manager.IsPlayAgainFromGallery = true;
            manager.CurrentPlayingLevelImageData = imageData;
            World.Scenes.LoadScene(GameSceneName);
        });
    }

    /// <summary>Plays the replay in the photo's place; a second press starts it over. The photo comes back when it ends.</summary>
    public void OnReplayClicked()
    {
        if (_replay == null || Image == null) return;
        World.Log.Log($"Gallery preview: replaying {imageData?._name}");
        if (_session == null)
        {
            _session = ReplaySession.Open(World, _replay, out var error);
            if (_session == null || !_session.CanRender)
            {
                World.Log.LogWarning($"The replay of {imageData?._name} cannot be shown: {error ?? "no window to draw it with"}");
                StopReplay();
                ShowToast("This replay cannot be shown");
                return;
            }
        }
        else _session.Replay.Restart();
        _replayTime = 0f;
        _session.DrawAt(0f);
        Image.texture = _session.Stage.Target;
    }

    protected override void Update()
    {
        if (_saving != null) ContinueSaving();
        if (_writing is { IsCompleted: true } written)
        {
            _writing = null;
            ReplaySaved(written.Result);
        }
        if (_session == null) return;
        _replayTime += Time.deltaTime;
        _session.DrawAt(_replayTime, ReplayBudgetMs);
        if (_replayTime >= _session.Replay.Length) StopReplay();
    }

    private void StopReplay()
    {
        if (Image != null && texture != null) Image.texture = texture;
        _session?.Dispose();
        _session = null;
    }

    /// <summary>
    /// Saves the framed photo at once and the replay frame by frame over the next moments (the preview stays
    /// alive meanwhile), under the pictures folder, and says where (or what went wrong).
    /// </summary>
    public void OnExportClicked()
    {
        if (imageData == null || _saving != null || _writing != null) return;
        var folder = GalleryExport.PicturesFolder();
        if (folder == null)
        {
            ShowToast("No pictures folder was found");
            return;
        }
        if (GalleryExport.WritePhoto(World, imageData, folder, out var problem) == null)
        {
            World.Log.LogWarning($"Saving the photo of {imageData._name} failed: {problem}");
            ShowToast("The photo could not be saved");
            return;
        }
        _saveFolder = folder;
        _saving = _replay == null ? null : ReplayRecording.Start(World, imageData, out problem);
        if (_saving == null)
        {
            if (_replay != null) World.Log.Log($"The replay of {imageData._name} is not saved: {problem}");
            ShowToast("Photo saved to " + ShortPath(folder));
            return;
        }
        ShowToast("Saving the replay\u2026");
    }

    /// <summary>
    /// Milliseconds of each game frame the replay's saving may take on the main thread (drawing and reading
    /// back its frames; their compression runs on a worker thread).
    /// </summary>
    public const double SaveBudgetMs = 4.0;
    private readonly List<double> _savingFrames = new(), _savingWork = new();

    /// <summary>Goes on with the replay's frames within the frame's budget; writes the file when all are in.</summary>
    private void ContinueSaving()
    {
        var job = _saving!;
        if (job.FramesDone > 0 || _savingFrames.Count > 0) _savingFrames.Add(Time.unscaledDeltaTime * 1000f);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        job.Pump(SaveBudgetMs);
        _savingWork.Add(FrameCosts.Ms(start, System.Diagnostics.Stopwatch.GetTimestamp()));
        if (!job.Ready) return;
        _saving = null;
        LogSavingFrames(job.FramesTotal);
        byte[]? file;
        using (job) file = job.Finish()?.file;
        if (file == null)
        {
            ReplaySaved("a replay frame could not be read back");
            return;
        }
        // the file goes to disk (and is flushed there) on a worker thread: a slow disk must not stall a frame
        var (world, entry, folder) = (World, imageData!, _saveFolder!);
        _writing = Task.Run(() =>
        {
            try
            {
                GalleryExport.WriteReplay(world, entry, folder, file);
                return (string?)null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        });
    }

    private Task<string?>? _writing; // the replay's file being written: its problem, or null once written

    private void ReplaySaved(string? problem)
    {
        if (problem == null)
        {
            ShowToast("Photo and replay saved to " + ShortPath(_saveFolder!));
            return;
        }
        World.Log.LogWarning($"Saving the replay of {imageData?._name} failed: {problem}");
        ShowToast("Photo saved; the replay could not be saved");
    }

    /// <summary>How the game's frames went while the replay was saved (their times, as the player saw them).</summary>
    private void LogSavingFrames(int replayFrames)
    {
        if (_savingFrames.Count == 0 || _savingWork.Count == 0) return;
        static double At(List<double> ms, double q) => FrameCosts.Percentile(ms, q);
        World.Log.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Gallery preview: {replayFrames} replay frames saved over {_savingFrames.Count} game frames ({_savingFrames.Sum() / 1000:0.0} s); game frame p50 {At(_savingFrames, 0.5):0.0} p90 {At(_savingFrames, 0.9):0.0} p99 {At(_savingFrames, 0.99):0.0} max {_savingFrames.Max():0.0} ms; " +
            $"the saving's own share of a frame p50 {At(_savingWork, 0.5):0.0} p99 {At(_savingWork, 0.99):0.0} max {_savingWork.Max():0.0} ms"));
        _savingFrames.Clear();
        _savingWork.Clear();
    }

    /// <summary>The folder as the player knows it: the home folder written as ~.</summary>
    private static string ShortPath(string folder)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return !string.IsNullOrEmpty(home) && folder.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal) ? "~" + folder[home.TrimEnd('/').Length..] : folder;
    }

    private void ShowToast(string message)
    {
        World.Log.Log("Gallery preview: " + message);
        if (Toast == null || ToastText == null) return;
        _toast?.Kill();
        ToastText.text = message;
        Toast.SetActive(true);
        var box = Toast.transform;
        box.localScale = Vector3.One;
        _toast = Tweens.Sequence().SetLink(sceneObject)
            .AppendInterval(3.5f)
            .Append(box.TweenScale(0f, 0.2f).SetEase(Ease.InBack))
            .AppendCallback(() => Toast.SetActive(false));
    }

    public void OnBackToGalleryClick()
    {
        Analytics.LogEvent(World, AnalyticsEvents.GalleryPreviewBackToGallery);
        Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        _session?.Dispose();
        _session = null;
        _saving?.Dispose();
        _saving = null;
        _toast?.Kill();
        HUD.hud?.OnHome();
        entrySequence?.Kill();
        if (Image != null) Image.texture = null;
        texture = null;
        sprite = null;
        frameSprite = null;
        if (_framePath != null) World.Assets.Release(_framePath);
    }
}
