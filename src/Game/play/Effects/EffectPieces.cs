using System.Numerics;
using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>What every booster, skill and bomb visual does with its pieces: make them, point them, glue them to a block.</summary>
internal static class EffectPieces
{
    /// <summary>A copy of the template under the parent; null, logged, when there is none or it fails to build.</summary>
    public static GameObject? Create(Template? template, Transform? parent, string owner)
    {
        if (template is null) return null;
        try { return template.Instantiate(Object.Alive(parent) ? parent : null); }
        catch (Exception e)
        {
            Log.Exception(e, owner + ": could not make '" + template.Path + "'");
            return null;
        }
    }

    /// <summary>A hidden copy at a world point, turned from there toward the target.</summary>
    public static GameObject? CreateAimed(Template? template, Transform? parent, Vector2 from, Vector2 target, string owner)
    {
        var piece = Create(template, parent, owner);
        if (piece is null) return null;
        piece.SetActive(false);
        piece.transform.position = from;
        piece.transform.localRotation = EffectController.BeamRotation(from, target);
        return piece;
    }

    /// <summary>A copy laid over a block: centred on it and drawn behind (first) or in front of (last) its other children.</summary>
    public static GameObject? CreateOn(Template? template, Block block, bool behind, string owner)
    {
        var piece = Create(template, block.transform, owner);
        if (piece is null) return null;
        piece.SetActive(true);
        if (piece.rectTransform is { } rect) rect.anchoredPosition = Vector2.Zero;
        if (behind) piece.transform.SetAsFirstSibling();
        else piece.transform.SetAsLastSibling();
        return piece;
    }

    /// <summary>A burst at a world point, gone after the seconds.</summary>
    public static void Burst(Template? template, Transform? parent, Vector2 at, float seconds, string owner)
    {
        var burst = Create(template, parent, owner);
        if (burst is null) return;
        burst.transform.position = at;
        Object.Destroy(burst, seconds);
    }

    /// <summary>Runs a callback the board gave, keeping a failure from ending the visual that called it.</summary>
    public static void Call<T>(Action<T>? callback, T value, string owner)
    {
        if (callback is null) return;
        try { callback(value); }
        catch (Exception e) { Log.Exception(e, owner + ": callback failed"); }
    }
}
