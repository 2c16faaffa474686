using System.Numerics;
using Data;
using Gameplay;
using Pibo.Engine;
using Pibo.EffectsDemo;
using Pibo.Engine.Testing;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>
/// A headless board as the play screen lays it out (the effects demo's board), with the game's texts, a sound
/// device that records every play and a journal of the effects played. Blocks are placed by cell.
/// </summary>
public sealed class EffectFixture : IDisposable
{
    public static readonly Vector2 BoardOrigin = DemoBoard.Origin;
    private readonly string _oldAssetsPath = Application.assetsPath;

    public EffectFixture(bool zeroLength = false)
    {
        Engine = new HeadlessEngine();
        EffectController.ZeroLengthEffects = zeroLength;
        Application.assetsPath = Path.Combine(ContentFixture.RepositoryRoot, "assets");
        Resources.UnloadUnusedAssets();
        var load = Content.Init();
        while (load.MoveNext()) { }
        TextHelper.Reset();
        TextHelper.Content = () => Content;

        AudioSource.Device = Sounds;
        G.CreateAudioPlayer().Ready(SoundClips(), []);

        Stage = new DemoBoard();
        Board = Stage.Root;
        Blocks = Stage.Blocks;
        Effects = Stage.Effects;
        Effects.Journal = new List<string>();
        Engine.Frames();
    }

    public HeadlessEngine Engine { get; }
    public DataService Content { get; } = new();
    public RecordingAudioDevice Sounds { get; } = new();
    internal DemoBoard Stage { get; }
    public GameObject Board { get; }
    public RectTransform Blocks { get; }
    public EffectController Effects { get; }
    public float Step => Engine.Step;

    /// <summary>A plain block of the width with its corner on the cell.</summary>
    public Block AddBlock(int column, int row, int cells = 1, Block.BlockType type = Block.BlockType.NormalA) =>
        Stage.AddBlock(column, row, cells, type);

    /// <summary>A block made from the game's pooled template, covers and bomb included.</summary>
    public Block AddGameBlock(int column, int row, int cells, Block.BlockType type = Block.BlockType.NormalA, bool ice = false, bool shackle = false) =>
        Stage.AddGameBlock(column, row, cells, type, ice, shackle);

    /// <summary>Sends a pooled block back to its pool and, when asked, has the pool hand it out again as a new block.</summary>
    public void Recycle(Block block, bool handOutAgain)
    {
        ZPool.Assets.Destroy(block.gameObject);
        if (!handOutAgain) return;
        var again = Stage.AddGameBlock(7, 9, block.Size.x, block.Type);
        Assert.Same(block, again);
    }

    public void Speak(SystemLanguage language) => TextHelper.CurrentLanguage = () => language;

    /// <summary>How many times the sound was started, and at which volumes.</summary>
    public List<float> PlaysOf(string sound) => Sounds.Played.Where(p => p.Clip == sound).Select(p => p.Volume).ToList();

    /// <summary>Live objects named so under the root, inactive ones included.</summary>
    public static List<GameObject> Named(Transform root, string name)
    {
        var found = new List<GameObject>();
        Collect(root, name, found);
        return found;
    }

    public List<GameObject> Named(string name)
    {
        var found = new List<GameObject>();
        foreach (var scene in new[] { SceneManagement.GetActiveScene(), SceneManagement.PersistentScene })
            foreach (var root in scene.Roots) Collect(root.transform, name, found);
        return found;
    }

    /// <summary>Runs frames until the condition holds and returns the game seconds that took.</summary>
    public float SecondsUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        double start = Time.TimeAsDouble;
        Assert.True(Engine.Until(condition, maxSeconds), "the condition never held");
        return (float)(Time.TimeAsDouble - start);
    }

    /// <summary>The event came at the nominal time, or within the frame that reaches it (and one more per hand-over).</summary>
    public void AssertAt(float nominal, float seconds, int handOvers = 0) =>
        Assert.InRange(seconds, nominal - 1e-4f, nominal + (1 + handOvers) * Step + 1e-4f);

    public void Dispose()
    {
        EffectController.ZeroLengthEffects = false;
        TextHelper.Reset();
        Application.assetsPath = _oldAssetsPath;
        Resources.UnloadUnusedAssets();
        Engine.Dispose();
    }

    private static void Collect(Transform t, string name, List<GameObject> found)
    {
        if (t.gameObject.name == name && !t.gameObject.IsDestroyed && !t.gameObject.IsDestroyPending) found.Add(t.gameObject);
        foreach (var child in t.Children) Collect(child, name, found);
    }

    private static AudioPlayer.AudioClipData[] SoundClips()
    {
        var ids = new[]
        {
            C.AudioIds.Sound.Combo, C.AudioIds.Sound.NoMoreMove, C.AudioIds.Sound.PlusMoveEnd, C.AudioIds.Sound.Begin_1,
            C.AudioIds.Sound.Begin_2, C.AudioIds.Sound.Begin_3, C.AudioIds.Sound.IceWindFly, C.AudioIds.Sound.GiftBlockClear,
            C.AudioIds.Sound.Wizard, C.AudioIds.Sound.StartLightning, C.AudioIds.Sound.EarnCoins, C.AudioIds.Sound.AddBooster,
            C.AudioIds.Sound.Freezing,
        };
        return ids.Select(id => new AudioPlayer.AudioClipData(id, new AudioClip(id, new float[SoundSynth.SampleRate / 10], SoundSynth.SampleRate))).ToArray();
    }
}
