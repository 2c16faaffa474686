using Pibo.Engine;

namespace Gameplay;

/// <summary>
/// The words painted on the combo and new-best-score banners. Each language has its own banner artwork,
/// as the game ships one banner per language rather than looking these up in the text table.
/// </summary>
public static class BannerWords
{
    /// <summary>The languages with a banner of their own; every other language gets the English one.</summary>
    public static readonly SystemLanguage[] Variants =
    {
        SystemLanguage.English, SystemLanguage.Russian, SystemLanguage.Japanese, SystemLanguage.ChineseSimplified,
        SystemLanguage.French, SystemLanguage.German, SystemLanguage.Korean,
    };

    // In the order of the combo multipliers 2, 4, 8, 12, 16, 20, 24, 32.
    private static readonly Dictionary<SystemLanguage, string[]> Combo = new()
    {
        [SystemLanguage.English] = ["Combo!", "Awesome!", "Crazy!", "What?!", "Surreal!", "Unbelievable!", "Impressive!", "Mind-blowing!"],
        [SystemLanguage.Russian] = ["Комбо!", "Потрясающе!", "Безумие!", "Что?!", "Сюрреально!", "Невероятно!", "Впечатляет!", "Умопомрачительно!"],
        [SystemLanguage.Japanese] = ["コンボ！", "すごい！", "クレイジー！", "なにっ？！", "シュール！", "ありえない！", "お見事！", "驚異的！"],
        [SystemLanguage.ChineseSimplified] = ["连击！", "真棒！", "疯狂！", "什么？！", "超现实！", "难以置信！", "令人惊叹！", "震撼！"],
        [SystemLanguage.French] = ["Combo !", "Génial !", "Dingue !", "Quoi ?!", "Surréaliste !", "Incroyable !", "Impressionnant !", "Époustouflant !"],
        [SystemLanguage.German] = ["Kombo!", "Klasse!", "Verrückt!", "Was?!", "Surreal!", "Unglaublich!", "Beeindruckend!", "Umwerfend!"],
        [SystemLanguage.Korean] = ["콤보!", "굉장해!", "미쳤다!", "뭐야?!", "초현실적!", "믿을 수 없어!", "인상적!", "놀라워!"],
    };

    private static readonly Dictionary<SystemLanguage, string> BestScore = new()
    {
        [SystemLanguage.English] = "New Best!",
        [SystemLanguage.Russian] = "Новый рекорд!",
        [SystemLanguage.Japanese] = "ハイスコア更新！",
        [SystemLanguage.ChineseSimplified] = "新纪录！",
        [SystemLanguage.French] = "Nouveau record !",
        [SystemLanguage.German] = "Neuer Rekord!",
        [SystemLanguage.Korean] = "최고 기록!",
    };

    /// <summary>The language whose banner a player of <paramref name="language"/> sees.</summary>
    public static SystemLanguage VariantOf(SystemLanguage language) =>
        Array.IndexOf(Variants, language) >= 0 ? language : SystemLanguage.English;

    /// <summary>Each combo animation's word in the banner's language.</summary>
    public static Dictionary<string, string> ComboWords(SystemLanguage language)
    {
        var words = Combo[VariantOf(language)];
        var byAnimation = new Dictionary<string, string>(StringComparer.Ordinal);
        var tiers = C.GameplayConfig.RowCountToCombo;
        for (int tier = 0; tier < tiers.Count && tier < words.Length; tier++)
            if (C.GameplayConfig.ComboAnimations.TryGetValue(tiers[tier], out var names))
                foreach (var name in names) byAnimation[name] = words[tier];
        return byAnimation;
    }

    /// <summary>Each combo animation's multiplier badge, such as "x4"; the same in every language.</summary>
    public static Dictionary<string, string> ComboTimes()
    {
        var byAnimation = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (multiplier, names) in C.GameplayConfig.ComboAnimations)
            foreach (var name in names) byAnimation[name] = "x" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return byAnimation;
    }

    public static string BestScoreWord(SystemLanguage language) => BestScore[VariantOf(language)];

    /// <summary>Every word of every banner, for the font's glyph list.</summary>
    public static IEnumerable<string> All()
    {
        foreach (var words in Combo.Values) foreach (var w in words) yield return w;
        foreach (var w in BestScore.Values) yield return w;
        yield return "x0123456789";
    }
}
