/*
 * Animates the coin of a draw. JumpToTarget places the coin and starts BezierJump, which carries
 * it along the curve, while Update drops fading copies as long as isMove is set. When BezierJump
 * reports completion, onCompleted hides the coin, stops the trail, shows the price and plays the
 * firework animation.
 */
using System.Globalization;
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;

namespace Gacha;

/// <summary>
/// The silver coin of a draw: it flies on a curve from the balance into the machine's slot, leaving a
/// trail of fading copies, and lights the price window with the cost when it lands.
/// </summary>
public sealed class EffectCoinBezierMove : Behaviour
{
    public Sprite? sliverFish;
    public BezierJump? BezierJump;
    public Text? lb1000Sliver;
    public SkeletonAnimation? AnimFirework;
    /// <summary>
    /// Sideways bend of the curve; JumpToTarget sets it to 130 on each call, replacing any earlier
    /// value.
    /// </summary>
    public float _multiple;
    public bool isMove;
    /// <summary>
    /// Least time in seconds between two trail copies. Update makes at most one per frame, so at 60
    /// frames a second a copy appears every second frame.
    /// </summary>
    public float step = 0.02f;
    public float countTime;

    internal Image? _image;

    /// <summary>Flies from <paramref name="start"/> to the target's position; the delay is not used.</summary>
    public void JumpToTarget(float speed, Vector2 start, GameObject target, float delay)
    {
        transform.position = start;
        _multiple = 130;
        var end = target.transform.position;
        // The control point lies 195 to the left of the start and a third of the way up from the
        // end. From (0, 300) to (0, 0) it is (-195, 100).
        var control = new Vector3(start.X + _multiple * -1.5f, end.Y + (start.Y - end.Y) / 3f, 0);
        if (BezierJump is null) return;
        BezierJump.Init(speed);
        BezierJump.Jump(new Vector3(start, 0), new Vector3(end, 0), control);
        // Removing the handler first keeps it subscribed once, even if a new jump starts before
        // the last one has landed.
        BezierJump.OnComplete -= onCompleted;
        BezierJump.OnComplete += onCompleted;
        isMove = true;
        countTime = 0;
        if (_image is not null) _image.enabled = true;
    }

    protected override void Update()
    {
        if (!isMove) return;
        countTime += Time.deltaTime;
        if (countTime < step) return;
        countTime = 0;
        MakeTrailCopy();
    }

    private void MakeTrailCopy()
    {
        var parent = transform.parent;
        if (parent is null) return;
        var copy = GameObject.CreateUI("CoinTrail", parent);
        // Taking the coin's sibling index puts the copy just behind the coin in drawing order.
        copy.transform.SetSiblingIndex(transform.GetSiblingIndex());
        var rect = copy.rectTransform!;
        rect.sizeDelta = rectTransform.sizeDelta;
        rect.localScale = transform.localScale;
        copy.transform.position = transform.position;
        var image = copy.AddComponent<Image>();
        image.sprite = sliverFish;
        image.raycastTarget = false;
        copy.transform.DOScale(0.7f, 0.2f).SetDelay(0.01f);
        // The fade ends about 0.2 seconds after creation and then destroys the copy; otherwise
        // invisible copies would pile up under the parent.
        image.DOFade(0, 0.1f).SetDelay(0.1f).OnComplete(() => Pibo.Engine.Object.Destroy(copy));
    }

    private void onCompleted()
    {
        if (_image is not null) _image.enabled = false;
        isMove = false;
        if (BezierJump is not null) BezierJump.OnComplete -= onCompleted;
        if (lb1000Sliver is not null) lb1000Sliver.text = C.GameplayConfig.CostPerDrawGacha.ToString(CultureInfo.InvariantCulture);
        AnimFirework?.AnimationState.SetAnimation(0, GachaRigs.GetItem, false);
    }
}
