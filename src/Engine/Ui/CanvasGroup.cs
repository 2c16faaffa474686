namespace Pibo.Engine;

/// <summary>Fades and gates a subtree: alpha multiplies down the tree, and it can stop taps.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => TreeVersion.Set(ref _alpha, Math.Clamp(value, 0f, 1f), this); }
    private bool _interactable = true, _ignoreParentGroups, _blocksRaycasts = true;
    public bool interactable { get => _interactable; set { if (_interactable != value) Version++; TreeVersion.Set(ref _interactable, value, this); } }
    public bool blocksRaycasts { get => _blocksRaycasts; set => TreeVersion.Set(ref _blocksRaycasts, value, this); }
    public bool ignoreParentGroups { get => _ignoreParentGroups; set { if (_ignoreParentGroups != value) Version++; TreeVersion.Set(ref _ignoreParentGroups, value, this); } }

    /// <summary>Counts the changes that can turn interaction on or off below a group, so a widget can keep its answer.</summary>
    internal static int Version;

    protected override void OnEnable() => Version++;
    protected override void OnDisable() => Version++;
}
