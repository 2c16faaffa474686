namespace Pibo.Sdks.Purchasing;

/// <summary>How a purchase dialog is answered, by the player or by a script.</summary>
public enum StoreAnswer { Buy, Cancel, DeclinePayment }

/// <summary>
/// What a test (or a tester) can make the desktop store do: answer purchases without the dialog, fail the next
/// purchase or restore, fail or never answer the initialisation, and take longer to answer.
/// </summary>
public sealed class StoreScript
{
    /// <summary>Frames between a request and its answer; at least 1.</summary>
    public int DelayFrames
    {
        get => _delayFrames;
        set => _delayFrames = Math.Max(1, value);
    }
    private int _delayFrames = 3;

    /// <summary>While set, answers wait.</summary>
    public bool Hold { get; set; }

    /// <summary>When set, every purchase is answered so at once, and no dialog opens.</summary>
    public StoreAnswer? AnswerWithoutDialog { get; set; }

    /// <summary>
    /// While cleared, a sale is recorded but not delivered in this run, as when the game is closed before the
    /// store's answer arrives; it is delivered at the next start.
    /// </summary>
    public bool DeliverSales { get; set; } = true;

    /// <summary>When set, the next initialisation fails with it.</summary>
    public InitializationFailureReason? FailNextInit { get; set; }

    /// <summary>While set, initialisations are never answered.</summary>
    public bool NoInit { get; set; }

    /// <summary>When set, the next purchase fails with it before any dialog.</summary>
    public PurchaseFailureReason? FailNextPurchase { get; set; }

    /// <summary>When set, the next restore answers false.</summary>
    public bool FailNextRestore { get; set; }

    internal InitializationFailureReason? TakeInitFailure()
    {
        var failure = FailNextInit;
        FailNextInit = null;
        return failure;
    }

    internal PurchaseFailureReason? TakePurchaseFailure()
    {
        var failure = FailNextPurchase;
        FailNextPurchase = null;
        return failure;
    }

    internal bool TakeRestoreFailure()
    {
        var failure = FailNextRestore;
        FailNextRestore = false;
        return failure;
    }
}
