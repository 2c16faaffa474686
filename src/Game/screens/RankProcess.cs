using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Scenes.Popups;
using Utils;
using ZTask;
using static C.GameplayConfig;
using Color = Pibo.Engine.Color;
using Object = Pibo.Engine.Object;

namespace UI;

/// <summary>
/// The player's rank and how far the experience has come within it. The home screen shows it filled from
/// the profile; the game-over popup shows the state before the game and then animates to the state after,
/// with one step on a rank-up however many ranks were gained, and hears through <see cref="OnComplete"/>
/// when the animation is over.
/// </summary>
public class RankProcess : Behaviour
{
    public const float InitFillSeconds = 0.5f;
    public const float RankUpFillSeconds = 0.3f;
    public const float RankUpStepSeconds = 0.5f;
    public const float RankUpCompleteSeconds = 5f;
    public const float SameRankDelay = 0.3f;
    public const float SameRankFillSeconds = 0.5f;
    private const int ExpPerRankPastTheTable = 10000;
    private const int ExpAtTheTableEnd = 280000;

    /// <summary>Set by the owner before <see cref="UpdateRank"/> and cleared when the owner is hidden.</summary>
    public Action? OnComplete;

    public Image? process;
    public Text? textRank;

    private int _currentRank;
    private float _currentPercent;
    private int _currentExp;

    /// <summary>What the bar shows, for tests and the smoke run.</summary>
    public float ShownFill => process?.fillAmount ?? 0f;
    public string ShownRank => textRank?.text ?? "";
    public int CurrentRank => _currentRank;

    /// <summary>The experience at which rank r ends.</summary>
    public static int ExpNeed(int rank)
    {
        var table = ExpNeedToUnlockNextRank;
        if (rank < 0) return table[0];
        if (rank < table.Count) return table[rank];
        return (rank - table.Count) * ExpPerRankPastTheTable + ExpAtTheTableEnd;
    }

    /// <summary>How much of rank r the experience fills, 0 to 1.</summary>
    public static float Fill(int rank, int exp)
    {
        float start = ExpNeed(rank - 1), end = ExpNeed(rank);
        return end > start ? (exp - start) / (end - start) : 1f;
    }

    protected override void OnEnable()
    {
        if (process is not null) process.fillAmount = 0;
    }

    /// <summary>Reads the profile and shows it, filling from the bar's current state when animated.</summary>
    public void Init(bool animate)
    {
        readProfile();
        _currentPercent = Fill(_currentRank, _currentExp);
        showRank(_currentRank);
        if (process is null) return;
        process.DOKill();
        if (animate) process.DOFillAmount(_currentPercent, InitFillSeconds);
        else process.fillAmount = _currentPercent;
    }

    /// <summary>Animates from what the bar last read to the profile's rank and experience; the caller adds the experience first.</summary>
    public void UpdateRank()
    {
        float previous = _currentPercent;
        var profile = G.ProfileService;
        int rank = profile?.Rank ?? _currentRank;
        int exp = profile?.Exp ?? _currentExp;
        process?.DOKill();
        if (_currentRank < rank)
        {
            _currentPercent = Fill(rank, exp);
            float target = _currentPercent;
            process?.DOFillAmount(1f, RankUpFillSeconds);
            showRank(rank - 1);
            TaskManager.DoSecondsAfter(() =>
            {
                if (!Object.Alive(this)) return;
                showRank(rank);
                if (process is null) return;
                process.DOKill();
                process.fillAmount = 0;
                process.DOFillAmount(target, RankUpFillSeconds);
            }, RankUpStepSeconds);
            TaskManager.DoSecondsAfter(complete, RankUpCompleteSeconds);
        }
        else
        {
            _currentPercent = Fill(_currentRank, exp);
            if (process is null) complete();
            else
            {
                process.fillAmount = previous;
                process.DOFillAmount(_currentPercent, SameRankFillSeconds).SetDelay(SameRankDelay).OnComplete(complete);
            }
        }
        _currentRank = rank;
        _currentExp = exp;
    }

    private void complete()
    {
        if (Object.Alive(this)) OnComplete?.Invoke();
    }

    private void readProfile()
    {
        var profile = G.ProfileService;
        _currentRank = profile?.Rank ?? 1;
        _currentExp = profile?.Exp ?? 0;
    }

    private void showRank(int rank)
    {
        if (textRank is not null) textRank.text = rank.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The bar as the home screen and the game-over popup lay it out: the star badge with the rank number,
    /// the caption and the filling bar beside it.
    /// </summary>
    public static RankProcess Create(RectTransform parent, string name, Vector2 at)
    {
        var root = GameObject.CreateUI(name, parent).rectTransform!;
        root.anchoredPosition = at;
        root.sizeDelta = new Vector2(380, 130);
        var bar = root.gameObject.AddComponent<RankProcess>();

        var back = PopupLayout.Picture(root, "ProcessBack", PopupArt.BarBack(290, 44), new Vector2(40, -22));
        var fill = PopupLayout.Picture(back, "Process", PopupArt.BarFill(280, 34), Vector2.Zero);
        var image = fill.GetComponent<Image>()!;
        image.type = Image.Type.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillOrigin = 0;
        image.fillAmount = 0;
        bar.process = image;

        var caption = PopupLayout.Text(root, "RankCaption", new Vector2(60, 30), new Vector2(250, 50), 36, Color.white, bold: true);
        caption.text = TextHelper.GetTextByKey("home.rank.text");
        caption.alignment = TextAnchor.MiddleLeft;
        caption.gameObject.AddComponent(new LocalizeText { KeyText = "home.rank.text" });

        var badge = PopupLayout.Picture(root, "RankBadge", PopupArt.RankBadge(), new Vector2(-125, 0));
        bar.textRank = PopupLayout.Text(badge, "TextRank", new Vector2(0, -2), new Vector2(110, 80), 50, PopupArt.Ink, bold: true);
        bar.textRank.text = "1";
        return bar;
    }
}
