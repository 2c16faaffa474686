using System.Numerics;

namespace Pibo.Engine.Skeletal;

/// <summary>
/// Draws a skeleton inside a canvas and plays its animation state. The skeleton's origin sits at the object's
/// pivot. Set the data, and optionally <see cref="initialSkinName"/>, <see cref="AnimationName"/> and <see cref="loop"/>;
/// the skeleton and state are built on first use, or rebuilt by <see cref="Initialize"/>.
/// </summary>
public sealed class SkeletonAnimation : Graphic
{
    private SkeletonDataAsset? _asset;
    private Skeleton? _skeleton;
    private AnimationState? _state;
    private string? _animationName;
    private bool _valid;
    // What an update and a drawing read, fetched ahead so the reads do not wait on memory one after another.
    private HotSet _hot;
    private TrackEntry? _hotEntry;
    // What the walk's last drawing of it showed: the skeleton, its draw version, the grey look, the draw order.
    private Skeleton? _walkDrew;
    private int _walkDrewVersion;
    private bool _walkDrewGrey;
    // The animation playing then: the growth its commands carried comes from it (for the same rig, the same
    // animation gives the same growth), and another animation says another.
    private Animation? _walkDrewAnimation;
    // Each command of the last drawing, in one array so drawing writes and carrying over reads one object.
    private DrewCommand[] _drew = [];
    private int _drewCount;

    private struct DrewCommand
    {
        /// <summary>Before the node's world matrix: multiplied by a new one, it is what drawing again would give,
        /// to the bit (the drawing multiplies in the same order).</summary>
        public Matrix3x2 Local;
        /// <summary>The growth before the world's scale, which a carried-over drawing may have changed.</summary>
        public float Grows;
    }

    public SkeletonAnimation()
    {
        // A character should not swallow the taps meant for the buttons around it.
        raycastTarget = false;
    }

    public SkeletonDataAsset? skeletonDataAsset
    {
        get => _asset;
        set { _asset = value; _valid = false; }
    }

    /// <summary>The rig; setting one wraps it in an asset of its own.</summary>
    public SkeletonData? SkeletonData
    {
        get => _asset?.GetSkeletonData(true);
        set => skeletonDataAsset = value is null ? null : new SkeletonDataAsset(value);
    }

    /// <summary>The skin applied when the skeleton is built; empty or "default" keeps the default skin.</summary>
    public string? initialSkinName { get; set; }
    /// <summary>Whether <see cref="AnimationName"/> loops.</summary>
    public bool loop { get; set; }
    /// <summary>Multiplies the time this component feeds its state.</summary>
    public float timeScale { get; set; } = 1;
    public SkeletonUpdateMode UpdateMode { get; set; } = SkeletonUpdateMode.GameTime;
    /// <summary>Draws every attachment desaturated (locked looks).</summary>
    public bool Grey { get; set; }

    public Skeleton Skeleton { get { EnsureValid(); return _skeleton!; } }
    public AnimationState AnimationState { get { EnsureValid(); return _state!; } }
    public AnimationState state => AnimationState;

    /// <summary>
    /// The animation on track 0. Before the skeleton is built this is what it starts with; afterwards setting a
    /// different name plays it at once (with <see cref="loop"/>), and an empty one clears the track.
    /// </summary>
    public string? AnimationName
    {
        get => _valid ? _state!.GetCurrent(0)?.Animation.Name : _animationName;
        set
        {
            _animationName = value;
            if (!_valid) return;
            var current = _state!.GetCurrent(0);
            if (string.IsNullOrEmpty(value)) { _state.ClearTrack(0); return; }
            if (current is not null && current.Animation.Name == value && current.Loop == loop) return;
            TryPlay(value);
        }
    }

    /// <summary>Builds the skeleton and state from the data; with <paramref name="overwrite"/> it rebuilds them even when they exist.</summary>
    public void Initialize(bool overwrite)
    {
        if (_valid && !overwrite) return;
        _valid = true;
        var data = _asset?.GetSkeletonData(false);
        if (data is null)
        {
            Log.Error($"SkeletonAnimation: no skeleton data on '{SafeName()}'");
            data = Skeletal.SkeletonData.Empty;
        }
        _skeleton = new Skeleton(data);
        // How large each animation grows the slots is worked out as the rig is built (once per rig), not in
        // the frame an animation first plays: a block's face or a combo tier playing for the first time in play
        // would otherwise sample its animation and allocate in that frame.
        var animations = data.Animations;
        for (int i = 0; i < animations.Count; i++) animations[i].LargestSlotScales(data);
        _hot.Invalidate();
        if (!string.IsNullOrEmpty(initialSkinName) && initialSkinName != Skeletal.SkeletonData.DefaultSkinName)
            _skeleton.SetSkin(initialSkinName);
        _state = new AnimationState(_asset?.GetAnimationStateData() ?? new AnimationStateData(data));
        if (!string.IsNullOrEmpty(_animationName)) TryPlay(_animationName);
        Update(0);
    }

    /// <summary>Advances the state by seconds, poses the skeleton and computes its world transforms.</summary>
    public void Update(float delta)
    {
        EnsureValid();
        _state!.Update(delta * timeScale);
        _state.Apply(_skeleton!);
        _skeleton!.UpdateWorldTransformIfPosed();
        if (_hot.Stale || _state.GetCurrent(0) != _hotEntry) GatherHot();
    }

    private void GatherHot()
    {
        _hot.BeginGather();
        _hotEntry = _state!.GetCurrent(0);
        _state.Gather(ref _hot);
        _hotEntry?.Animation.Gather(ref _hot);
        _skeleton!.Gather(ref _hot);
    }

    protected override void Update()
    {
        if (_valid) _hot.Fetch();
        switch (UpdateMode)
        {
            case SkeletonUpdateMode.GameTime: Update(Time.deltaTime); break;
            case SkeletonUpdateMode.RealTime: Update(Time.unscaledDeltaTime); break;
        }
    }

    // The pose moves by itself, so the walk asks each frame whether it did since the walk last drew it.
    protected internal override bool DrawsLive => true;

    protected internal override bool DrawsAsLastWalk()
    {
        if (!_valid || _walkDrew is null || !ReferenceEquals(_walkDrew, _skeleton) || _walkDrewGrey != Grey) return false;
        var skeleton = _skeleton!;
        // As the drawing does: game code may move bones by hand between updates.
        skeleton.UpdateWorldTransformIfPosed();
        // Game code may change the draw order in place; looking at it counts such a change as drawing differently.
        skeleton.DrawOrderIndices();
        return skeleton.DrawVersion == _walkDrewVersion && ReferenceEquals(_walkDrewAnimation, _state!.GetCurrent(0)?.Animation);
    }

    /// <summary>How large each slot's bone grows in the animation playing (null with none).</summary>
    private float[]? Largest()
    {
        var animation = _state!.GetCurrent(0)?.Animation;
        if (!KeepsLargest) return animation?.LargestSlotScales(_skeleton!.Data);
        // The same animation on the same rig has the same table: kept, it is not looked up among the animation's
        // tables at every drawing.
        if (!ReferenceEquals(animation, _largestOf) || !ReferenceEquals(_skeleton, _largestFor))
        {
            _largestOf = animation;
            _largestFor = _skeleton;
            _largest = animation?.LargestSlotScales(_skeleton!.Data);
        }
        return _largest;
    }

    private Animation? _largestOf;
    private Skeleton? _largestFor;
    private float[]? _largest;

    /// <summary>Switch of the side-by-side bench's experiment: the growth table of the animation playing is kept.</summary>
    internal static bool KeepsLargest = true;

    protected internal override void WalkDrew(bool whole)
    {
        _walkDrew = whole && _valid ? _skeleton : null;
        if (_walkDrew is null) return;
        _walkDrewVersion = _walkDrew.DrawVersion;
        _walkDrewGrey = Grey;
        _walkDrewAnimation = _state!.GetCurrent(0)?.Animation;
    }

    public override void PopulateDraw(DrawList list, in Matrix3x2 world, float alpha)
    {
        EnsureValid();
        _hot.Fetch();
        var skeleton = _skeleton!;
        // Game code may move bones by hand between updates.
        skeleton.UpdateWorldTransformIfPosed();
        var tint = color * this.tint * skeleton.Color;
        var order = skeleton.DrawOrderIndices();
        // How large each slot's bone grows in the animation playing, so art that grows is made once, at its largest.
        var largest = Largest();
        float worldScale = WorldScale(skeleton, world);
        int drawn = 0;
        for (int i = 0; i < order.Length; i++)
        {
            ref readonly var slot = ref skeleton.SlotPoseAt(order[i]);
            if (slot.Attachment is null) continue;
            var c = tint * slot.Color;
            c = c with { a = c.a * alpha };
            // Ready while clear, a hidden slot's attachment is still prepared (and drawn as nothing).
            if (c.a <= 0f && !readyWhileClear) continue;
            var local = slot.AttachmentMatrix * skeleton.PoseAt(slot.Bone).World;
            if (drawn == _drew.Length) Array.Resize(ref _drew, Math.Max(8, drawn * 2));
            float grows = 0f;
            if (largest is not null && order[i] < largest.Length)
                grows = Animation.ScaleOf(slot.AttachmentMatrix) * largest[order[i]];
            _drew[drawn++] = new DrewCommand { Local = local, Grows = grows };
            list.AddSprite(slot.Sprite, local * world, slot.Rect, c, Grey, grows * worldScale);
        }
        _drewCount = drawn;
    }

    protected internal override bool CarriesOver(int commands) => commands == _drewCount && DrawsAsLastWalk();

    protected internal override void CarryOver(DrawList list, int start, in Matrix3x2 world)
    {
        float worldScale = WorldScale(_skeleton!, world);
        for (int i = 0; i < _drewCount; i++)
        {
            ref var c = ref list[start + i];
            ref readonly var drew = ref _drew[i];
            c.Transform = drew.Local * world;
            c.Grows = drew.Grows * worldScale;
        }
    }

    private static float WorldScale(Skeleton skeleton, in Matrix3x2 world) =>
        Animation.ScaleOf(world) * MathF.Max(MathF.Abs(skeleton.ScaleX), MathF.Abs(skeleton.ScaleY));

    /// <summary>Hit when the point falls on a visible attachment.</summary>
    public override bool Raycast(Vector2 canvasPoint)
    {
        EnsureValid();
        var world = transform.localToWorldMatrix;
        foreach (var slot in _skeleton!.DrawOrder)
        {
            var attachment = slot.Attachment;
            if (attachment is null || slot.Color.a <= 0f) continue;
            if (!Matrix3x2.Invert(attachment.LocalMatrix * slot.Bone.WorldMatrix * world, out var inverse)) continue;
            if (attachment.Rect.Contains(Vector2.Transform(canvasPoint, inverse))) return true;
        }
        return false;
    }

    private void TryPlay(string name)
    {
        try { _state!.SetAnimation(0, name, loop); }
        catch (ArgumentException e) { Log.Error($"SkeletonAnimation: {e.Message} on '{SafeName()}'"); }
    }

    private void EnsureValid()
    {
        if (!_valid) Initialize(false);
    }
}
