using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace Gameplay;

/// <summary>
/// Shows the words of the animation playing on a banner's skeleton and lets them ride its bones: the word
/// follows the word bone and fades with the word slot, the badge text follows the badge bone. Rigs draw
/// sprites, not text, so a banner's words live on labels that copy the pose every frame.
/// </summary>
public sealed class SkeletonWordLabel : Behaviour
{
    internal SkeletonAnimation? _skeleton;
    internal Text? _word;
    internal Text? _times;
    internal IReadOnlyDictionary<string, string>? _words;
    internal IReadOnlyDictionary<string, string>? _timesTexts;

    private string? _shownAnimation;
    private Bone? _wordBone, _timesBone;
    private Slot? _wordSlot, _timesSlot;

    protected override void LateUpdate()
    {
        if (_skeleton is null) return;
        var skeleton = _skeleton.Skeleton;
        if (_wordBone is null)
        {
            _wordBone = skeleton.FindBone(EffectRigs.WordBone);
            _timesBone = skeleton.FindBone(EffectRigs.TimesBone);
            _wordSlot = skeleton.FindSlot(EffectRigs.WordSlot);
            _timesSlot = skeleton.FindSlot(EffectRigs.TimesSlot);
        }
        var name = _skeleton.AnimationState.GetCurrent(0)?.Animation.Name;
        if (!ReferenceEquals(name, _shownAnimation))
        {
            _shownAnimation = name;
            if (_word is not null) _word.text = Lookup(_words, name);
            if (_times is not null) _times.text = Lookup(_timesTexts, name);
        }
        Follow(_word, _wordBone, _wordSlot);
        Follow(_times, _timesBone, _timesSlot);
    }

    private static string Lookup(IReadOnlyDictionary<string, string>? table, string? name) =>
        name is not null && table is not null && table.TryGetValue(name, out var text) ? text : "";

    private static void Follow(Text? label, Bone? bone, Slot? slot) => Scenes.Popups.BoneLabel.Follow(label, bone, slot);
}
