namespace Pibo.Board.Bench;

/// <summary>
/// The changes <c>--quick --ab NAME</c> can play against the code without them, turn by turn in one run.
/// Each is an internal static switch of the assembly it lives in, true for the change, read where the change
/// decides; the assembly lets this bench see its internals. Without <c>--ab</c> the bench sets none of them.
/// </summary>
internal static class Experiments
{
    /// <summary>Name, what it is, and what to do when it is switched on (true) or off (false).</summary>
    public static readonly Dictionary<string, (string About, Action<bool> Switch)> All = new()
    {
        ["first-loop"] = ("a tween tells a time inside its first loop by a comparison, not a division", on => Pibo.Engine.Tweening.Tween.FirstLoopByComparison = on),
        ["fire-inline"] = ("a tween step with no update callback fires it inline, not by a call", on => Pibo.Engine.Tweening.Tween.FiresUpdateInline = on),
        ["both"] = ("first-loop and fire-inline together", on => Pibo.Engine.Tweening.Tween.FirstLoopByComparison = Pibo.Engine.Tweening.Tween.FiresUpdateInline = on),
        ["lean-round-trip"] = ("activation walks read a component's behaviour from a field, the active state is found in one loop up the tree, a child is looked for from the end", on => Pibo.Engine.GameObject.LeanRoundTrip = on),
        ["same"] = ("nothing changes: on and off differ by the noise alone", _ => { }),
    };
}
