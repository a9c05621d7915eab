using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Platform.Services;

/// <summary>
/// The advertising service: a placement becomes ready a moment after the service starts, showing it puts a
/// full-window advert screen of our own over the game (a countdown, then a close control; a skip control
/// until then), and the outcome comes back through the listeners' callbacks between frames.
/// </summary>
public sealed class AdService
{
    /// <summary>Real seconds an advert takes to "load" after the service starts or after the previous one ended.</summary>
    public const float ReadyDelay = 1f;

    /// <summary>Sorting order of the advert screen: above every game screen.</summary>
    public const int ScreenOrder = 1000;

    /// <summary>Real seconds the notice of an advert that could not be shown stays on screen.</summary>
    public const float NoticeSeconds = 3f;

    /// <summary>What the player reads when an advert could not be shown.</summary>
    public const string NoticeText = "The video could not be shown";

    private enum Kind { Ready, Error, Start, Finish }

    private readonly record struct Pending(Kind Kind, string Text, AdResult Result, IAdListener[]? Audience);

    private readonly Host host;
    private readonly List<IAdListener> listeners = new();
    private readonly List<Pending> queue = new();
    private readonly List<Pending> delivering = new();
    private readonly List<IAdListener> targets = new();
    private readonly List<string> placements = new();

    private bool ready;
    private double readyAt;
    private string showingPlacement = "";
    private IAdListener[]? audience;
    private double shownAt;
    private SceneObject? screen;
    private UiText? countdown;
    private SceneObject? skip, close, warning;
    private int shownSecondsLeft = -1;
    private SceneObject? notice;
    private double noticeUntil = double.NegativeInfinity;

    internal AdService(Host host)
    {
        this.host = host;
        host.SceneLoadedEvent += OnSceneLoaded;
        var configured = host.Options.Settings.TryGetValue("ads-placements", out var list) ? list : "rewardedVideo";
        foreach (var p in configured.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            placements.Add(p);
    }

    /// <summary>
    /// Fills the advert's card (a 440 x 440 panel, in reference pixels) with the advert itself each time the advert
    /// screen is built; without one the card only says where an advert would go.
    /// </summary>
    public Action<SceneObject>? Creative { get; set; }

    /// <summary>Seconds of real time the advert runs before it can be closed with the reward.</summary>
    public float CountdownSeconds { get; set; } = 5f;

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public bool IsShowing { get; private set; }

    /// <summary>The placements this game's account offers.</summary>
    public IReadOnlyList<string> Placements => placements;

    /// <summary>With the setting "ads" = "fail" every show ends with <see cref="AdResult.Failed"/>.</summary>
    public bool FailMode => host.Options.Settings.TryGetValue("ads", out var mode) && mode == "fail";

    /// <summary>Starts the service; adverts become ready <see cref="ReadyDelay"/> seconds later. Starting it again changes nothing.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            host.Log.Warn("adverts: no game id given; adverts stay off");
            Queue(new Pending(Kind.Error, "no game id", AdResult.Failed, null));
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        if (IsInitialized) return;
        IsInitialized = true;
        readyAt = host.Time.RealSinceStart + ReadyDelay;
    }

    /// <summary>Registers a listener. A listener that is a component hears nothing once its object or scene is gone.</summary>
    public void AddListener(IAdListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IAdListener listener) => listeners.Remove(listener);

    public bool IsReady(string placementId) => IsInitialized && ready && !IsShowing && placements.Contains(placementId);

    /// <summary>
    /// Shows a placement. Its outcome goes to the listeners alive now (the scene that asked); if that scene has
    /// been left by the time the advert ends, the outcome goes nowhere.
    /// </summary>
    public void Show(string placementId)
    {
        var askers = LiveListeners();
        if (FailMode || !IsReady(placementId))
        {
            var why = FailMode ? "the advert could not be shown" : "placement " + placementId + " is not ready";
            host.Log.Info("adverts: " + why);
            ShowNotice();
            Queue(new Pending(Kind.Error, why, AdResult.Failed, null));
            Queue(new Pending(Kind.Finish, placementId, AdResult.Failed, askers));
            return;
        }
        ready = false;
        IsShowing = true;
        showingPlacement = placementId;
        audience = askers;
        shownAt = host.Time.RealSinceStart;
        shownSecondsLeft = -1;
        host.Log.Info("adverts: showing " + placementId);
        Queue(new Pending(Kind.Start, placementId, AdResult.Finished, null));
        Queue(new Pending(Kind.Ready, placementId, AdResult.Finished, null));
        BuildScreen();
    }

    /// <summary>Ends the advert on screen as the skip or close control does.</summary>
    public void End(AdResult result)
    {
        if (!IsShowing) return;
        IsShowing = false;
        if (screen is { IsDestroyed: false }) screen.Scene.Destroy(screen);
        screen = null;
        countdown = null;
        skip = close = warning = null;
        readyAt = host.Time.RealSinceStart + ReadyDelay;
        host.Log.Info("adverts: " + showingPlacement + " ended, " + result.ToString().ToLowerInvariant());
        Queue(new Pending(Kind.Finish, showingPlacement, result, audience));
        audience = null;
    }

    private void Queue(Pending p) => queue.Add(p);

    /// <summary>Once per frame, after the game's steps: readiness, the countdown, then the callbacks.</summary>
    internal void Tick()
    {
        var now = host.Time.RealSinceStart;
        if (notice != null && now >= noticeUntil) HideNotice();
        if (IsInitialized && !ready && !IsShowing && now >= readyAt)
        {
            ready = true;
            foreach (var p in placements) Queue(new Pending(Kind.Ready, p, AdResult.Finished, null));
        }
        if (IsShowing) UpdateScreen(now);
        if (queue.Count == 0) return;

        delivering.Clear();
        delivering.AddRange(queue);
        queue.Clear();
        foreach (var p in delivering) Deliver(p);
        delivering.Clear();
        listeners.RemoveAll(l => !Alive(l));
    }

    private void Deliver(Pending p)
    {
        targets.Clear();
        if (p.Audience != null)
        {
            foreach (var l in p.Audience)
                if (Alive(l)) targets.Add(l);
        }
        else
        {
            foreach (var l in listeners)
                if (Alive(l)) targets.Add(l);
        }
        // Listeners may start another advert or register themselves while being called: walk a copy.
        var copy = targets.ToArray();
        targets.Clear();
        foreach (var l in copy)
        {
            if (!Alive(l)) continue;
            switch (p.Kind)
            {
                case Kind.Ready: l.OnAdReady(p.Text); break;
                case Kind.Error: l.OnAdError(p.Text); break;
                case Kind.Start: l.OnAdStart(p.Text); break;
                case Kind.Finish: l.OnAdFinish(p.Text, p.Result); break;
            }
        }
    }

    private IAdListener[] LiveListeners()
    {
        targets.Clear();
        foreach (var l in listeners)
            if (Alive(l)) targets.Add(l);
        var alive = targets.ToArray();
        targets.Clear();
        return alive;
    }

    /// <summary>
    /// A component listener lives as long as its object is in the loaded scene, and no longer once that scene is
    /// being left: an outcome arriving in the frame that asked for the reload must not act on the level left behind.
    /// </summary>
    private bool Alive(IAdListener l) => l is not Component c ||
        (!c.Gone && ReferenceEquals(c.Obj.Scene, host.Scene) && !c.Obj.IsDestroyed && !host.IsLeavingScene);

    private void OnSceneLoaded(Scene scene)
    {
        // Listeners of the scene left behind hear nothing more: let them go, or every level played between two
        // adverts would stay in memory through them.
        ForgetListenersOutside(scene);
        // An advert shown right before a level reloads stays on screen over the new level, and so does the
        // notice of one that failed (a failure usually restarts the level).
        if (IsShowing) BuildScreen();
        notice = null;
        if (host.Time.RealSinceStart < noticeUntil) BuildNotice();
    }

    private void ForgetListenersOutside(Scene scene)
    {
        for (var i = listeners.Count - 1; i >= 0; i--)
            if (listeners[i] is Component c && (c.Gone || c.Obj.IsDestroyed || !ReferenceEquals(c.Obj.Scene, scene)))
                listeners.RemoveAt(i);
    }

    /// <summary>
    /// Said before a skip goes through, with the choice to keep watching; null (the default) skips at once. The game
    /// sets it before showing an advert whose reward a skip forfeits.
    /// </summary>
    public string? SkipWarning { get; set; }

    /// <summary>SKIP: at once, or, when a skip loses a reward, after the warning is answered.</summary>
    private void AskSkip()
    {
        if (SkipWarning == null || warning == null)
        {
            End(AdResult.Skipped);
            return;
        }
        if (warning.Find("AdSkipWarningText")?.Get<UiText>() is { } text) text.Text = SkipWarning;
        warning.SetActive(true);
        skip?.SetActive(false);
    }

    private void KeepWatching()
    {
        warning?.SetActive(false);
        skip?.SetActive(close is not { ActiveSelf: true });
    }

    private SceneObject BuildSkipWarning(SceneObject root)
    {
        var panel = ServiceUi.Panel(root, "AdSkipWarning", UiRect.At(0.5f, 0.2f, 460, 250), new Color(0.12f, 0.1f, 0.18f, 0.97f),
            corner: 24f, blocking: true);
        var image = panel.Get<UiImage>()!;
        image.Border = 3f;
        image.BorderColor = new Color(1f, 0.55f, 0.3f);
        var text = ServiceUi.Text(panel, "AdSkipWarningText", new UiRect
        {
            AnchorMin = new System.Numerics.Vector2(0f, 0.45f),
            AnchorMax = System.Numerics.Vector2.One,
            OffsetMin = new System.Numerics.Vector2(28f, 0f),
            OffsetMax = new System.Numerics.Vector2(-28f, -16f),
        }, "", 28f, Color.White);
        text.Wrap = true;
        // Keys and pads land on the answer that loses nothing, and backing out keeps watching.
        var keep = ServiceUi.Button(panel, "AdSkipCancel", UiRect.At(0.5f, 0f, 200, 70, -108, 58), "KEEP WATCHING",
            new Color(0.15f, 0.7f, 0.3f), KeepWatching);
        keep.FocusOrder = -1;
        keep.BacksOut = true;
        ServiceUi.Button(panel, "AdSkipConfirm", UiRect.At(0.5f, 0f, 200, 70, 108, 58), "SKIP ANYWAY", new Color(0.45f, 0.45f, 0.5f),
            () => End(AdResult.Skipped));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>True while the player is being told that an advert could not be shown.</summary>
    public bool IsNoticeShowing => notice is { IsDestroyed: false };

    private void ShowNotice()
    {
        noticeUntil = host.Time.RealSinceStart + NoticeSeconds;
        if (!IsNoticeShowing) BuildNotice();
    }

    private void HideNotice()
    {
        if (notice is { IsDestroyed: false }) notice.Scene.Destroy(notice);
        notice = null;
        noticeUntil = double.NegativeInfinity;
    }

    // A banner across the upper part of the window; it takes no taps, so the game under it goes on.
    private void BuildNotice()
    {
        var scene = host.Scene;
        if (scene == null) return;
        var root = ServiceUi.Canvas(scene, "AdvertNotice", ScreenOrder + 1);
        var banner = ServiceUi.Panel(root, "AdvertNoticeBanner", UiRect.At(0.5f, 0.55f, 440, 120), new Color(0.12f, 0.1f, 0.18f, 0.94f), corner: 20f);
        var image = banner.Get<UiImage>()!;
        image.Border = 3f;
        image.BorderColor = new Color(1f, 0.55f, 0.3f);
        // Kept clear of the banner's rounded edge, on as many lines as it needs.
        var text = ServiceUi.Text(banner, "AdvertNoticeText", new UiRect
        {
            AnchorMin = System.Numerics.Vector2.Zero,
            AnchorMax = System.Numerics.Vector2.One,
            OffsetMin = new System.Numerics.Vector2(36f, 16f),
            OffsetMax = new System.Numerics.Vector2(-36f, -16f),
        }, NoticeText, 30f, Color.White);
        text.Wrap = true;
        notice = root;
    }

    private void BuildScreen()
    {
        var scene = host.Scene;
        if (scene == null) return;
        var root = ServiceUi.Canvas(scene, "AdvertScreen", ScreenOrder);
        ServiceUi.Panel(root, "Backdrop", UiRect.Stretch(), new Color(0.06f, 0.06f, 0.1f, 0.97f), blocking: true);

        var badge = ServiceUi.Panel(root, "AdvertBadge", UiRect.At(0.5f, 1f, 220, 64, 0, -60), new Color(1f, 0.8f, 0.1f), corner: 14f);
        ServiceUi.Text(badge, "AdvertTitle", UiRect.Stretch(4f), "ADVERT", 40f, new Color(0.15f, 0.1f, 0.05f));

        var card = ServiceUi.Panel(root, "AdvertCard", UiRect.At(0.5f, 0.55f, 440, 440), new Color(0.2f, 0.45f, 0.85f), corner: 28f);
        card.Get<UiImage>()!.Border = 4f;
        if (Creative != null) Creative(card);
        else
        {
            ServiceUi.Text(card, "AdvertLine1", UiRect.At(0.5f, 0.68f, 400, 90), "Your advert here", 46f, Color.White);
            ServiceUi.Text(card, "AdvertLine2", UiRect.At(0.5f, 0.4f, 400, 120),
                TestMode ? "A test advert:\nnothing is bought or tracked" : "A short advert from our sponsor", 28f,
                new Color(0.9f, 0.95f, 1f));
        }

        countdown = ServiceUi.Text(root, "AdvertCountdown", UiRect.At(0.5f, 0.25f, 460, 56), "", 32f, Color.White);
        skip = ServiceUi.Button(root, "AdSkip", UiRect.At(0.5f, 0.13f, 240, 84), "SKIP", new Color(0.45f, 0.45f, 0.5f),
            AskSkip).Obj;
        close = ServiceUi.Button(root, "AdClose", UiRect.At(0.5f, 0.13f, 240, 84), "CLOSE", new Color(0.15f, 0.7f, 0.3f),
            () => End(AdResult.Finished)).Obj;
        close.SetActive(false);
        warning = BuildSkipWarning(root);
        screen = root;
        shownSecondsLeft = -1;
        UpdateScreen(host.Time.RealSinceStart);
    }

    private void UpdateScreen(double now)
    {
        if (screen == null || screen.IsDestroyed)
        {
            BuildScreen();
            return;
        }
        var left = (int)Math.Ceiling(CountdownSeconds - (now - shownAt) - 1e-9);
        if (left < 0) left = 0;
        if (left == shownSecondsLeft) return;
        shownSecondsLeft = left;
        var over = left == 0;
        if (countdown != null)
            countdown.Text = over ? "Thanks for watching!" : "Reward in " + left.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
        skip?.SetActive(!over && warning is not { ActiveSelf: true });
        close?.SetActive(over);
        // Watched to the end while the question was open: the reward is earned, there is nothing left to ask.
        if (over) warning?.SetActive(false);
    }
}
