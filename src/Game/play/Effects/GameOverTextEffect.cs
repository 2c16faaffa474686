using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Utils;
using Random = Pibo.Engine.Random;

namespace Gameplay;

/// <summary>
/// The praise line shown when a game ends: drawn at random from a fixed list in the player's language,
/// it pops in with the "no more move" sound, holds, and shrinks away.
/// </summary>
public sealed class GameOverTextEffect : Behaviour
{
    public const float LeadSeconds = 0.5f;
    public const float PopSeconds = 0.3f;
    public const float HoldSeconds = 1.3f;

    private static readonly string[] listText =
        ["Congratulation!", "Nice Moves!", "Awesome!", "Incredible!", "Good Job!", "Impressive!", "Fantastic!", "Unbelievable!"];
    private static readonly string[] listTextRussian =
        ["устрашающий!", "сумасшедший!", "сюрреалистичный!", "невероятно!", "комбо!", "устрашающий!", "впечатляющий!", "шокирующий!"];
    private static readonly string[] listTextJapanese =
        ["おめでとう!", " いいスライド!", "ステキ!", "すごい!", "よくできました!", "感動的!", "素晴らしい!", "有り得ないほど!"];
    private static readonly string[] listTextChinese =
        ["恭喜", "漂亮动作", "真棒", "不可思议", "做得好", "令人难忘", "神奇", "难以置信"];
    private static readonly string[] listTextFrench =
        ["Félicitations!", "Jolis coups!", "Génial!", "Incroyable!", "Bon travail!", "Impressionnant!", "Fantastique!", "Incroyable!"];
    private static readonly string[] listTextGerman =
        ["Herzlichen Glückwunsch!", "Schöne Züge!", "Genial!", "Einmalig!", "Beeindruckend!", "Fantastisch!", "Unglaublich!"];

    public Text? effectText;

    /// <summary>The lines a player of the language draws from; Korean and every other language read English.</summary>
    public static IReadOnlyList<string> LinesFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Russian => listTextRussian,
        SystemLanguage.Japanese => listTextJapanese,
        SystemLanguage.ChineseSimplified => listTextChinese,
        SystemLanguage.French => listTextFrench,
        SystemLanguage.German => listTextGerman,
        _ => listText,
    };

    /// <summary>One line drawn uniformly, repeats counting as separate entries.</summary>
    public static string PickLine(SystemLanguage language)
    {
        var lines = LinesFor(language);
        return lines[Random.Range(0, lines.Count)];
    }

    protected override void Start()
    {
        if (effectText is null) return;
        effectText.transform.localScale = Vector2.Zero;
        effectText.transform.localPosition = Vector2.Zero;
        effectText.text = PickLine(TextHelper.CurrentLanguage());
    }

    public void Play()
    {
        if (effectText is null) return;
        var line = effectText.transform;
        DOTween.Sequence()
            .AppendInterval(LeadSeconds)
            .AppendCallback(() => EffectSound.Play(C.AudioIds.Sound.NoMoreMove))
            .Append(line.DOScale(1, PopSeconds).SetEase(Ease.OutBack))
            .AppendInterval(HoldSeconds)
            .Append(line.DOScale(0, PopSeconds).SetEase(Ease.InBack))
            .SetTarget(line);
    }
}
