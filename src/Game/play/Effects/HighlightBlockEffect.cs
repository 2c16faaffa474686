using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Gameplay;

/// <summary>The looping glow over a block that lightning strikes, sized to the block's width.</summary>
public sealed class HighlightBlockEffect : Behaviour
{
    internal SkeletonAnimation? _skeleton;

    public void Init(int cellCount) => EffectRigs.PlayFromSetup(_skeleton, EffectRigs.StrikeGlowAnimation(cellCount));
}
