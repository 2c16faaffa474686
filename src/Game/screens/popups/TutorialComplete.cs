using ZZ;

namespace Scenes.Popups;

/// <summary>The end of the tutorial; its OK button runs the payload's yes and leaves closing to the caller.</summary>
public class TutorialComplete : Controller
{
    public class Data : ZZ.Data
    {
        public Action? OnYes;
    }

    public override string SceneName() => C.Scenes.Popups.TutorialComplete;
}
