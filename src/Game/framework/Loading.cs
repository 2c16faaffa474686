using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using ZZ;

namespace Scenes;

/// <summary>The loading overlay: a spinner that turns, in real time, exactly while the overlay is shown.</summary>
public sealed class Loading : Controller
{
    private const float TurnSeconds = 2f;

    public Transform? _image;
    private Tween? _tw;

    public override string SceneName() => C.Scenes.Loading;

    protected override void OnEnable()
    {
        if (_image is null) return;
        _tw = _image.DOLocalRotate(new Vector3(0, 0, -360), TurnSeconds, RotateMode.FastBeyond360)
            .SetLoops(-1, LoopType.Incremental)
            .SetEase(Ease.Linear)
            .SetUpdate(true);
    }

    protected override void OnDisable()
    {
        if (_tw is null) return;
        _tw.Kill(true);
        _tw = null;
    }
}
