using Pibo.Engine;

namespace Gameplay;

/// <summary>The visual of a hint object; the block hides its arrow while it is dragged.</summary>
public class HintEffect : Behaviour
{
    public GameObject? _arrow;
}
