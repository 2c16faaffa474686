using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Utils;

/// <summary>
/// Plays a skeletal animation at a reduced frame rate: it steps the animation by the time gathered since
/// the last step, once a frame interval has gathered, and the animation does not move by itself meanwhile.
/// </summary>
public class ManualUpdateForSpine : Behaviour
{
    private SkeletonAnimation? _skeleton;
    private float _timeInterval;

    /// <summary>The animation to drive; the one on this object when not set.</summary>
    public SkeletonAnimation? Skeleton { get => _skeleton; set => _skeleton = value; }
    public float fps { get; set; } = 24f;
    /// <summary>Game time gathered towards the next step.</summary>
    public float deltaTime { get; set; }

    protected override void Start()
    {
        _timeInterval = 1f / fps;
        _skeleton ??= GetComponent<SkeletonAnimation>();
        if (_skeleton is null) return;
        _skeleton.UpdateMode = SkeletonUpdateMode.Manual;
        _skeleton.Initialize(false);
        ManualUpdate();
    }

    protected override void Update()
    {
        if (_skeleton is null) return;
        deltaTime += Time.deltaTime;
        if (deltaTime >= _timeInterval) ManualUpdate();
    }

    /// <summary>Advances by all the gathered time and keeps what is left over one interval for the next step.</summary>
    public void ManualUpdate()
    {
        if (_skeleton is null) return;
        _skeleton.Update(deltaTime);
        deltaTime -= _timeInterval;
    }
}
