using System.Globalization;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Sound = C.AudioIds.Sound;

namespace Gameplay;

/// <summary>
/// The start-of-game banner: "Best Score" slides in from the left, the score from the right, then both
/// give way to a growing GO, each step with its beat.
/// </summary>
public sealed class StartGameEffect : Behaviour
{
    public const float SlideDistance = 1000f;
    public const float SlideSeconds = 0.83125f;
    public const float LabelDelay = 0.22f;
    public const float ScoreDelay = 0.7315f;
    public const float GoDelay = 1.6625f;
    public const float GoSeconds = 1.33f;
    public const float GoScale = 1.25f;
    /// <summary>The score and GO beats come this long after their slides start, in real time.</summary>
    public const float BeatLag = 0.22f;

    internal Text? _scoreText;
    internal Transform? _bestScoreLabel;
    internal Transform? _bestScoreScore;
    internal Transform? _goLabel;

    protected override void Awake()
    {
        if (_bestScoreLabel is not null) _bestScoreLabel.localPosition -= new System.Numerics.Vector2(SlideDistance, 0);
        if (_bestScoreScore is not null) _bestScoreScore.localPosition += new System.Numerics.Vector2(SlideDistance, 0);
        if (_goLabel is not null) _goLabel.localScale = System.Numerics.Vector2.Zero;
    }

    public void Play(int score)
    {
        if (_scoreText is not null) _scoreText.text = score.ToString(CultureInfo.InvariantCulture);
        _bestScoreLabel?.DOLocalMoveX(SlideDistance, SlideSeconds).SetRelative().SetEase(Ease.OutBack).SetDelay(LabelDelay)
            .OnStart(() => EffectSound.Play(Sound.Begin_1));
        _bestScoreScore?.DOLocalMoveX(-SlideDistance, SlideSeconds).SetRelative().SetEase(Ease.InOutBack).SetDelay(ScoreDelay)
            .OnStart(() => Beat(Sound.Begin_2));
        _goLabel?.DOScale(GoScale, GoSeconds).SetEase(Ease.OutBack).SetDelay(GoDelay)
            .OnStart(() =>
            {
                Beat(Sound.Begin_3);
                _bestScoreLabel?.gameObject.SetActive(false);
                _bestScoreScore?.gameObject.SetActive(false);
            });
    }

    // Real time, as the beats were timed by ear; tied to the banner so a removed banner stays quiet.
    private void Beat(string sound) => DOVirtual.DelayedCall(BeatLag, () => EffectSound.Play(sound), ignoreTimeScale: true).SetTarget(this);
}
