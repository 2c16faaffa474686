/*
 * Checks that AdConfigurationData.LoadFromJson leaves the old values alone for an empty text, but
 * lets a JSON object replace all three, so a missing interstitial key turns "i" into "".
 */
using Framework.Model.Ads;
using Xunit;

namespace Pibo.Game.Tests.Ads;

public class AdConfigurationDataTests
{
    [Theory]
    [InlineData("", "b", "i", "r")]
    [InlineData("""{"Admob_Banner_AUID":"B2","Admob_Rewarded_AUID":"R2"}""", "B2", "", "R2")]
    [InlineData("""{"Admob_Banner_AUID":"B3","Admob_Interstitial_AUID":"I3","Admob_Rewarded_AUID":"R3"}""", "B3", "I3", "R3")]
    public void Reading_keeps_everything_on_an_empty_text_and_empties_a_missing_key(string json, string banner, string interstitial, string rewarded)
    {
        var data = new AdConfigurationData { Admob_Banner_AUID = "b", Admob_Interstitial_AUID = "i", Admob_Rewarded_AUID = "r" };
        data.LoadFromJson(json);
        Assert.Equal((banner, interstitial, rewarded), (data.Admob_Banner_AUID, data.Admob_Interstitial_AUID, data.Admob_Rewarded_AUID));

        // Whatever the row left behind, empty values included, must survive writing and reading
        // into a new object.
        var copy = new AdConfigurationData();
        copy.LoadFromJson(data.ToJsonString());
        Assert.Equal(data.ToJsonString(), copy.ToJsonString());
    }
}
