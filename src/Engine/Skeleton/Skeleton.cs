using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pibo.Engine.Skeletal;

/// <summary>
/// One posable copy of a rig: bones with their current pose and world transforms, slots with their
/// current colour and attachment, and the skin the attachments come from.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private readonly BonePose[] _poses;
    private readonly SlotPose[] _slotPoses;
    // The slots' state that drawing does not read: the names their attachments were asked for by (looked up
    // again when the skin changes), and their setup colours, copied so going back to them reads no other object.
    private readonly string?[] _attachmentNames;
    private readonly Color[] _setupColors;
    // The draw order as last seen, as slots and as their indices, so drawing reads no slot object.
    private Slot[] _orderSeen = [];
    private int[] _orderIndices = [];
    // While the order is the slots' own (as most skeletons draw), drawing reads the shared counting indices,
    // which every skeleton's drawing keeps warm, instead of its own copy.
    private bool _orderCounting;
    private static int[] s_counting = [];
    private int _orderCount = -1;
    // The list's own count of changes when its order was last seen: while it stands, the order does too.
    private int _orderVersion;
    // The skeleton's own position and scale (it never turns) the root bones' world matrices were last worked out from.
    private UsedPose _rootUsed;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        Skin = data.DefaultSkin;
        _bones = new Bone[data.Bones.Count];
        _poses = new BonePose[_bones.Length];
        for (int i = 0; i < _bones.Length; i++)
        {
            var bd = data.Bones[i];
            ref var p = ref _poses[i];
            p.X = p.SetupX = bd.X; p.Y = p.SetupY = bd.Y; p.Rotation = p.SetupRotation = bd.Rotation;
            p.ScaleX = p.SetupScaleX = bd.ScaleX; p.ScaleY = p.SetupScaleY = bd.ScaleY;
            p.Parent = bd.Parent is null ? -1 : bd.Parent.Index;
            p.World = Matrix3x2.Identity;
            _bones[i] = new Bone(bd, this, bd.Parent is null ? null : _bones[bd.Parent.Index]);
        }
        _slots = new Slot[data.Slots.Count];
        _slotPoses = new SlotPose[_slots.Length];
        _attachmentNames = new string?[_slots.Length];
        _setupColors = new Color[_slots.Length];
        for (int i = 0; i < _slots.Length; i++)
        {
            var sd = data.Slots[i];
            _slotPoses[i].Bone = sd.Bone.Index;
            _setupColors[i] = sd.Color;
            _slots[i] = new Slot(sd, _bones[sd.Bone.Index]);
            SetSlotToSetupPose(i);
        }
        DrawOrder = new List<Slot>(_slots);
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    public IReadOnlyList<Slot> Slots => _slots;
    /// <summary>The slots back to front; game code may reorder it, and the setup pose of the slots restores it.</summary>
    public List<Slot> DrawOrder { get; }
    public Bone? RootBone => _bones.Length > 0 ? _bones[0] : null;
    public Skin Skin { get; private set; }
    private Color _color = Color.white;
    /// <summary>Multiplies every slot's colour.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Drew(); } }
    }

    /// <summary>
    /// Moves on whenever what the skeleton draws may have changed: a bone's world matrix, a slot's colour or
    /// attachment, the skeleton's colour. The draw order is not counted: game code may reorder it in place.
    /// </summary>
    internal int DrawVersion { get; private set; }
    internal void Drew() => DrawVersion++;

    /// <summary>
    /// Moves on whenever what posing writes changes, whoever writes it: a bone's local pose, a slot's colour
    /// or attachment, the skin. A state that finds the count where its last apply left it, and would apply
    /// the same again, knows the pose is already what applying would give.
    /// </summary>
    internal int PoseVersion { get; private set; }
    private float _x, _y, _scaleX = 1, _scaleY = 1;
    private bool _posed = true;

    public float X { get => _x; set { if (_x != value) { _x = value; _posed = true; } } }
    public float Y { get => _y; set { if (_y != value) { _y = value; _posed = true; } } }
    /// <summary>-1 mirrors the whole rig left to right.</summary>
    public float ScaleX { get => _scaleX; set { if (_scaleX != value) { _scaleX = value; _posed = true; } } }
    public float ScaleY { get => _scaleY; set { if (_scaleY != value) { _scaleY = value; _posed = true; } } }

    internal ref BonePose PoseAt(int index) => ref _poses[index];

    /// <summary>Sets one number of a bone's pose, noting that the world transforms need working out again when it changes.</summary>
    internal void Move(ref float field, float value)
    {
        if (field != value) { field = value; _posed = true; PoseVersion++; }
    }

    internal void SetBoneToSetupPose(int index)
    {
        ref var p = ref _poses[index];
        Move(ref p.X, p.SetupX); Move(ref p.Y, p.SetupY); Move(ref p.Rotation, p.SetupRotation);
        Move(ref p.ScaleX, p.SetupScaleX); Move(ref p.ScaleY, p.SetupScaleY);
    }

    internal Slot SlotAt(int index) => _slots[index];

    internal ref SlotPose SlotPoseAt(int index) => ref _slotPoses[index];

    internal string? AttachmentNameAt(int index) => _attachmentNames[index];

    internal Color SetupColorAt(int index) => _setupColors[index];

    internal void SetSlotColor(int index, Color value)
    {
        ref var p = ref _slotPoses[index];
        if (p.Color != value) { p.Color = value; PoseVersion++; Drew(); }
    }

    internal void SetSlotAttachment(int index, string? name)
    {
        if (name == _attachmentNames[index] && (name is null || _slotPoses[index].Attachment is not null)) return;
        _attachmentNames[index] = name;
        PoseVersion++;
        ResolveAttachment(index);
    }

    internal void SetSlotToSetupPose(int index)
    {
        var data = _slots[index].Data;
        SetSlotColor(index, data.Color);
        SetSlotAttachment(index, data.AttachmentName);
    }

    private void ResolveAttachment(int index)
    {
        var name = _attachmentNames[index];
        Show(index, name is null ? null : GetAttachment(index, name));
    }

    private void Show(int index, SpriteAttachment? attachment)
    {
        ref var p = ref _slotPoses[index];
        if (ReferenceEquals(p.Attachment, attachment)) return;
        p.Attachment = attachment;
        p.Sprite = attachment?.Sprite;
        p.AttachmentMatrix = attachment?.LocalMatrix ?? default;
        p.Rect = attachment?.Rect ?? default;
        Drew();
    }

    /// <summary>
    /// The draw order as slot indices. Game code may change the list in place, so it is compared, slot for slot,
    /// with the one last seen; only then are the slots read again, and the skeleton draws differently. Every
    /// change through the list's own members moves its change count, so while that stands the order is the one
    /// seen, and neither the list's items nor the copy need reading.
    /// </summary>
    internal ReadOnlySpan<int> DrawOrderIndices()
    {
        int version = s_listVersionReadable ? ListVersion(DrawOrder) : 0;
        if (s_listVersionReadable && version == _orderVersion && DrawOrder.Count == _orderCount && FollowsOrderVersion) return OrderRead;
        var order = CollectionsMarshal.AsSpan(DrawOrder);
        _orderVersion = version;
        bool same = order.Length == _orderCount;
        for (int i = 0; same && i < order.Length; i++) same = ReferenceEquals(order[i], _orderSeen[i]);
        if (!same)
        {
            if (_orderSeen.Length < order.Length)
            {
                _orderSeen = new Slot[order.Length];
                _orderIndices = new int[order.Length];
            }
            bool counting = true;
            for (int i = 0; i < order.Length; i++)
            {
                _orderSeen[i] = order[i];
                _orderIndices[i] = order[i].Data.Index;
                counting &= _orderIndices[i] == i;
            }
            _orderCount = order.Length;
            _orderCounting = counting;
            if (counting) EnsureCounting(order.Length);
            Drew();
        }
        return OrderRead;
    }

    /// <summary>Switch of the side-by-side bench's experiment: the draw order is compared only when the list's change count moved.</summary>
    internal static bool FollowsOrderVersion = true;

    private ReadOnlySpan<int> OrderRead => (_orderCounting && SharesCountingOrder ? s_counting : _orderIndices).AsSpan(0, _orderCount);

    /// <summary>Switch of the side-by-side bench's experiment: a skeleton drawn in its slots' own order reads the shared counting indices.</summary>
    internal static bool SharesCountingOrder = true;

    /// <summary>Makes the counting indices (0, 1, 2, ...) at least this long; never written once shared, only replaced by a longer one.</summary>
    private static void EnsureCounting(int length)
    {
        if (s_counting.Length >= length) return;
        var counting = new int[Math.Max(length, s_counting.Length * 2)];
        for (int i = 0; i < counting.Length; i++) counting[i] = i;
        s_counting = counting;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int ListVersion(List<Slot> list);

    // The change count is the list's own private field: should a runtime lack it, or not move it, every
    // drawing compares the order slot for slot as before.
    private static readonly bool s_listVersionReadable = CanReadListVersion();

    private static bool CanReadListVersion()
    {
        try
        {
            var list = new List<Slot>();
            int before = ListVersion(list);
            list.Add(null!);
            int added = ListVersion(list);
            list[0] = null!;
            return added != before && ListVersion(list) != added;
        }
        catch (MissingFieldException) { return false; }
    }

    public Bone? FindBone(string name) => Data.FindBone(name) is { } found ? _bones[found.Index] : null;
    public Slot? FindSlot(string name) => Data.FindSlot(name) is { } found ? _slots[found.Index] : null;

    /// <summary>Switches to the named skin; every slot shows the same-named attachment from it. An unknown name keeps the current skin.</summary>
    public bool SetSkin(string? name)
    {
        var skin = name is null ? null : Data.FindSkin(name);
        if (skin is null)
        {
            Log.Error($"Skeleton skin not found: '{name}' in '{Data.Name}'; keeping '{Skin.Name}'");
            return false;
        }
        SetSkin(skin);
        return true;
    }

    public void SetSkin(Skin skin)
    {
        Skin = skin;
        PoseVersion++;
        for (int i = 0; i < _slots.Length; i++) ResolveAttachment(i);
    }

    /// <summary>An attachment from the current skin, else from the default skin.</summary>
    public SpriteAttachment? GetAttachment(int slotIndex, string name) =>
        Skin.GetAttachment(slotIndex, name) ?? (Skin == Data.DefaultSkin ? null : Data.DefaultSkin.GetAttachment(slotIndex, name));

    /// <summary>Shows a named attachment in a named slot; null clears the slot. Unknown names are logged and change nothing.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot is null)
        {
            Log.Error($"Skeleton slot not found: '{slotName}' in '{Data.Name}'");
            return false;
        }
        if (attachmentName is not null && GetAttachment(slot.Data.Index, attachmentName) is null)
        {
            Log.Error($"Skeleton attachment not found: '{attachmentName}' for slot '{slotName}' in skin '{Skin.Name}' of '{Data.Name}'");
            return false;
        }
        SetSlotAttachment(slot.Data.Index, attachmentName);
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        for (int i = 0; i < _poses.Length; i++) SetBoneToSetupPose(i);
    }

    public void SetSlotsToSetupPose()
    {
        DrawOrder.Clear();
        DrawOrder.AddRange(_slots);
        for (int i = 0; i < _slots.Length; i++) SetSlotToSetupPose(i);
    }

    /// <summary>The objects posing and drawing read, for <see cref="HotSet"/>.</summary>
    internal void Gather(ref HotSet set)
    {
        set.Add(this);
        // The poses of bones and of slots are an array each.
        set.AddLeading(_poses, 512);
        set.AddLeading(_slotPoses, 512);
        set.Add(DrawOrder);
        DrawOrderIndices();
        // The shared counting indices are warm from the other skeletons.
        if (!_orderCounting) set.Add(_orderIndices);
    }

    /// <summary>Computes every bone's world matrix from the parent chain, the skeleton's position and its scale.</summary>
    public void UpdateWorldTransform()
    {
        _posed = false;
        var root = Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateTranslation(X, Y);
        bool rootMoved = _rootUsed.Renew(_x, _y, 0f, _scaleX, _scaleY);
        bool moved = false;
        var poses = _poses;
        for (int i = 0; i < poses.Length; i++)
        {
            ref var b = ref poses[i];
            b.Replaced = false;
            // The same local pose under the same parent matrix gives the same matrix as last time: nothing to redo.
            bool parentMoved = b.Parent < 0 ? rootMoved : poses[b.Parent].Replaced;
            bool localMoved = b.Used.Renew(b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY);
            if (!parentMoved && !localMoved) continue;
            var world = b.Local() * (b.Parent < 0 ? root : poses[b.Parent].World);
            // An animation puts its bones back to the setup pose and on again each frame: only the result counts.
            if (world == b.World) continue;
            b.World = world;
            b.Replaced = true;
            moved = true;
        }
        if (moved) Drew();
    }

    /// <summary>As <see cref="UpdateWorldTransform"/>, but only when a bone or the skeleton moved since.</summary>
    public void UpdateWorldTransformIfPosed()
    {
        if (_posed) UpdateWorldTransform();
    }

    public override string ToString() => Data.Name;
}
