using System.Numerics;
using Pibo.Engine;

namespace UI;

/// <summary>
/// The vacuum above the board that swallows the blocks swept off at the end of a game: it bobs gently
/// while idle and shudders with its mouth wide while it sucks.
/// </summary>
public class Vacuum : Behaviour
{
    public const string AnimIdleName = "anim_idle";
    public const string AnimSuckName = "anim_suck";

    /// <summary>The drawn body that the animations move.</summary>
    public RectTransform? vacuum;
    /// <summary>The swirl in front of the nozzle, shown while sucking.</summary>
    public GameObject? swirl;

    private Vector2 _rest;
    private float _clock;

    /// <summary>The looping animation on track 0.</summary>
    public string CurrentAnimation { get; private set; } = AnimIdleName;

    protected override void Start()
    {
        if (vacuum is not null) _rest = vacuum.anchoredPosition;
        AnimIdle();
    }

    public void AnimIdle() => Play(AnimIdleName);

    public void AnimSuck() => Play(AnimSuckName);

    private void Play(string name)
    {
        CurrentAnimation = name;
        _clock = 0;
        if (swirl is not null) swirl.SetActive(name == AnimSuckName);
    }

    protected override void Update()
    {
        if (vacuum is null) return;
        _clock += Time.deltaTime;
        if (CurrentAnimation == AnimSuckName)
        {
            float shake = MathF.Sin(_clock * 55f) * 5f;
            vacuum.anchoredPosition = _rest + new Vector2(shake, 0);
            vacuum.localScale = new Vector2(1f + 0.06f * MathF.Sin(_clock * 18f), 1f - 0.04f * MathF.Sin(_clock * 18f));
            if (swirl is not null) swirl.transform.localRotation = _clock * 540f;
        }
        else
        {
            vacuum.anchoredPosition = _rest + new Vector2(0, MathF.Sin(_clock * 2.4f) * 6f);
            vacuum.localScale = Vector2.One;
        }
    }
}
