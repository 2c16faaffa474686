namespace Pibo.Sdks.Analytics;

/// <summary>The analytics stand-ins together, for a clean engine run.</summary>
public static class AnalyticsSdks
{
    public static void Reset()
    {
        SecondAnalyticsSdk.Reset();
        SocialSdk.Reset();
        BackEndAnalyticsSdk.Reset();
    }
}
