using Pibo.Engine;
using Utils;

namespace Framework.Model.Ads;

/// <summary>The three advertisement unit ids that the remote configuration hands over.</summary>
public class AdConfigurationData
{
    public string Admob_Banner_AUID = "";
    public string Admob_Interstitial_AUID = "";
    public string Admob_Rewarded_AUID = "";

    public string ToJsonString() => JsonMembers.WriteTexts(
        (nameof(Admob_Banner_AUID), Admob_Banner_AUID),
        (nameof(Admob_Interstitial_AUID), Admob_Interstitial_AUID),
        (nameof(Admob_Rewarded_AUID), Admob_Rewarded_AUID));

    /// <summary>An empty text changes nothing; otherwise each id takes its key's text, empty when missing.</summary>
    public void LoadFromJson(string json)
    {
        if (string.IsNullOrEmpty(json)) return;
        var root = JsonTree.Parse(json);
        Admob_Banner_AUID = root.parseJsonString(nameof(Admob_Banner_AUID));
        Admob_Interstitial_AUID = root.parseJsonString(nameof(Admob_Interstitial_AUID));
        Admob_Rewarded_AUID = root.parseJsonString(nameof(Admob_Rewarded_AUID));
    }
}
