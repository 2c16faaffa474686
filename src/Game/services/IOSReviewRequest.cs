using Pibo.Engine;

namespace Framework.Service;

/// <summary>The platform's in-app review request; only the other platform has one, so here it only says so.</summary>
public static class IOSReviewRequest
{
    public static void RequestReview() => Log.Info("Native iOS review request wasn't performed due to incompatible platform.");
}
