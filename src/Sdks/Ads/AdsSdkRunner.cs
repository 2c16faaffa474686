using Pibo.Engine;

namespace Pibo.Sdks.Ads;

/// <summary>The SDK's persistent object: it steps the SDK each frame in real time and holds its canvas.</summary>
internal sealed class AdsSdkRunner : Behaviour
{
    /// <summary>Above every canvas of the game, the scene shield included.</summary>
    public const int OverlaySortingOrder = 30000;

    private RectTransform _canvas = null!;
    private MediationDebugger? _debugger;

    public BannerViews Banners { get; private set; } = null!;
    public AdOverlay? Overlay { get; private set; }
    public bool IsDebuggerShowing => _debugger is { IsShowing: true };

    public static AdsSdkRunner Create()
    {
        var root = new GameObject("AdsSdk");
        DontDestroyOnLoad(root);
        var runner = root.AddComponent<AdsSdkRunner>();
        var canvas = GameObject.CreateUI("AdsCanvas", root.transform);
        canvas.rectTransform!.Stretch();
        canvas.AddComponent<Canvas>().sortingOrder = OverlaySortingOrder;
        runner._canvas = canvas.rectTransform!;
        runner.Banners = new BannerViews(runner._canvas);
        // The overlay's card, clear, for as long as the SDK runs: its art, as large as a popup's panel, is made
        // while a screen opens rather than in the frame the first advertisement comes up in.
        var ready = AdOverlay.Card(runner._canvas, "AdCardReady");
        ready.color = Color.white with { a = 0 };
        ready.readyWhileClear = true;
        return runner;
    }

    public void ShowOverlay(AdUnit unit)
    {
        Overlay = new AdOverlay(_canvas, unit);
        Overlay.Closed += () => Overlay = null;
    }

    public void ShowDebugger()
    {
        _debugger ??= new MediationDebugger(_canvas);
        _debugger.Show();
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        AdsSdk.Tick(dt);
        Overlay?.Tick(dt);
        Banners.Tick();
        _debugger?.Tick();
    }
}
