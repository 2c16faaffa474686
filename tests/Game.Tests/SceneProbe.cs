using ZZ;

namespace Pibo.Game.Tests;

/// <summary>A throwaway controller that writes every call the framework makes on it into one shared log.</summary>
public sealed class SceneProbe : Controller
{
    public static readonly List<string> Calls = new();

    public string Name = "";
    public ZZ.Data? LastData;
    /// <summary>Makes the next opening fail inside the controller's own code.</summary>
    public bool FailOnActive;
    /// <summary>What this controller heard of scenes registering and opening.</summary>
    public readonly List<string> Heard = new();

    public override string SceneName() => Name;

    public override void OnActive(ZZ.Data? data)
    {
        LastData = data;
        Calls.Add($"{Name}.OnActive");
        if (FailOnActive) throw new InvalidOperationException("the controller broke");
    }

    public override void OnFocus(bool isFocus) => Calls.Add($"{Name}.OnFocus({isFocus})");
    public override void OnShown() => Calls.Add($"{Name}.OnShown");
    public override void OnHidden() => Calls.Add($"{Name}.OnHidden");
    public override void OnKeyBack() => Calls.Add($"{Name}.OnKeyBack");

    public override void OnAnySceneLoaded(Controller controller) => Heard.Add("loaded " + controller.SceneName());
    public override void OnAnySceneActivated(Controller controller) => Heard.Add("activated " + controller.SceneName());

    public override void Show(bool hasAnimation)
    {
        Calls.Add($"{Name}.Show({hasAnimation})");
        base.Show(hasAnimation);
    }

    public override void Hide(bool hasAnimation)
    {
        Calls.Add($"{Name}.Hide({hasAnimation})");
        base.Hide(hasAnimation);
    }
}
