using Pibo.Engine;
using static SoundSynth;
using Sound = C.AudioIds.Sound;

/// <summary>
/// The game's sounds and music, synthesised once at start: one clip for every id the audio player plays,
/// each shaped after what it stands for, and the list of the ids whose overlapping plays are throttled.
/// </summary>
public static class SoundBank
{
    /// <summary>Sounds that come in bursts (a swept board, a shower of rewards), so their overlaps are throttled.</summary>
    public static readonly IReadOnlyList<string> RegularAudioIds =
        [Sound.DropBlock, Sound.SuckUpBlock, Sound.EarnCoins, Sound.GiftBlockClear, Sound.IceBreak, Sound.FishRaise];

    // Every sound with how loud it is heard, in dB below full scale over its loudest tenth of a second,
    // at the volume the game plays it at. The row clears are the game's main reward: they stand well above
    // the music and the move sound, and the two of them alike. Everything else sits in a band around
    // them, quieter for what comes often or in bursts, a little louder only for rare big moments.
    private static readonly (string Id, float Level, Func<string, AudioClip> Make)[] Recipes =
    [
        (C.AudioIds.Music.BgMusic, -23f, BackgroundTune.Create),
        (Sound.Begin_1, -17f, id => Beep(id, 72, 0.22f)),
        (Sound.Begin_2, -17f, id => Beep(id, 76, 0.22f)),
        (Sound.Begin_3, -16f, id => Beep(id, 84, 0.45f)),
        (Sound.GameOver, -15f, GameOver),
        (Sound.NoMoreMove, -17f, NoMoreMove),
        (Sound.DropBlock, -19f, DropBlock),
        (Sound.Combo, -16f, id => Arpeggio(id, [72, 76, 79, 84], 0.07f, 0.3f)),
        (Sound.SuckUpBlock, -20f, SuckUp),
        (Sound.StartLightning, -16f, id => Zap(id, 0.6f)),
        (Sound.BreakBestScore, -15f, BestScore),
        (Sound.PlusMoveEnd, -18f, id => Blip(id, 520, 880, 0.15f)),
        (Sound.StickerShaking, -19f, StickerShaking),
        (Sound.StickerDrop, -17f, StickerDrop),
        (Sound.StickerCollectPopup, -15f, id => Shimmer(id, [79, 83, 86, 91], 0.9f)),
        (Sound.Firework, -16f, Firework),
        (Sound.FishRaise, -18f, FishRaise),
        (Sound.EarnCoins, -18f, Coin),
        (Sound.GiftBlockClear, -17f, id => Sparkle(id, 88, 93)),
        (Sound.QoliPurringkillSkill, -17f, Purr),
        (Sound.AddBooster, -17f, AddBooster),
        (Sound.Wizard, -16f, Wizard),
        (Sound.Freezing, -17f, id => Frost(id, 0.8f, glideDown: false)),
        (Sound.CollectRewardDaily, -15f, id => Arpeggio(id, [72, 76, 79, 84], 0.1f, 0.45f)),
        (Sound.BuyBoosterSuccess, -15f, Ching),
        (Sound.IceWindFly, -19f, IceWind),
        (Sound.IceBreak, -18f, IceBreak),
        (Sound.ButtonClick, -22f, Click),
        (Sound.NewRank, -14f, Fanfare),
        (Sound.NewRankReceiveReward, -15f, id => Arpeggio(id, [84, 88, 91], 0.08f, 0.5f)),
        (Sound.QoliLighningSkill, -16f, id => Zap(id, 0.45f)),
        (Sound.QoliFreezeSkill, -16f, id => Frost(id, 0.7f, glideDown: true)),
        (Sound.CompleteRows[0], -16f, id => RowWhoosh(id, 500, 1500, Wave.Sine)),
        (Sound.CompleteRows[1], -16f, id => RowWhoosh(id, 700, 2100, Wave.Sine)),
    ];

    /// <summary>How loud each sound is heard, in dB below full scale (see <see cref="SoundSynth.Loudness"/>).</summary>
    public static float LevelOf(string audioId)
    {
        foreach (var (id, level, _) in Recipes)
            if (id == audioId) return level;
        throw new KeyNotFoundException($"no sound '{audioId}'");
    }

    /// <summary>The volume the game plays a sound at: the looping music's, a row clear's, the combo's, else full.</summary>
    public static float VolumeOf(string audioId)
    {
        if (audioId == C.AudioIds.Music.BgMusic) return AudioPlayer.LoopMusicVolume;
        if (audioId == Sound.Combo) return Sound.ComboVolume;
        int row = IndexOf(Sound.CompleteRows, audioId);
        return row >= 0 ? Sound.CompleteRowVolumes[row] : 1f;
    }

    private static int IndexOf(IReadOnlyList<string> ids, string id)
    {
        for (int i = 0; i < ids.Count; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    /// <summary>
    /// Every clip, made now and set to its level at the volume it is played at. A sound that fails to
    /// generate is logged and left out, so its id plays nothing. Without a device that can sound
    /// (<paramref name="audible"/> false) each clip keeps only its length, which still times the throttled
    /// sounds and the music's play clock, and the 7 MB of samples go.
    /// </summary>
    public static AudioPlayer.AudioClipData[] CreateClipData(bool audible = true)
    {
        // The recipes share nothing, so they are made side by side; the table keeps their order.
        var made = new AudioPlayer.AudioClipData?[Recipes.Length];
        SideBySide.For(Recipes.Length, i =>
        {
            var (id, level, make) = Recipes[i];
            try
            {
                var clip = make(id);
                SetLoudness(clip.Samples, level - 20f * MathF.Log10(VolumeOf(id)));
                made[i] = new AudioPlayer.AudioClipData(id, audible ? clip : clip.WithoutSamples());
            }
            catch (Exception e) { Log.Error($"SoundBank: could not make the sound '{id}': {e.Message}"); }
        });
        return made.OfType<AudioPlayer.AudioClipData>().ToArray();
    }

    private static AudioClip Click(string id)
    {
        var b = Buffer(0.08f);
        Noise(b, 0, 0.012f, 0.8f, 7000, 5000, attack: 0.0005f, decay: 0.003f);
        Tone(b, 0, 0.06f, 1400, 1000, 0.5f, attack: 0.001f, decay: 0.015f);
        return Finish(id, b);
    }

    private static AudioClip DropBlock(string id)
    {
        var b = Buffer(0.22f);
        Tone(b, 0, 0.2f, 190, 70, 0.9f, attack: 0.002f, decay: 0.06f);
        Noise(b, 0, 0.05f, 0.6f, 1500, 400, decay: 0.015f);
        return Finish(id, b);
    }

    private static AudioClip Beep(string id, int note, float length)
    {
        var b = Buffer(length);
        Tone(b, 0, length, Hz(note), Hz(note), 0.6f, Wave.Triangle, attack: 0.004f, decay: length * 0.45f);
        Tone(b, 0, length, Hz(note + 12), Hz(note + 12), 0.15f, attack: 0.004f, decay: length * 0.3f);
        return Finish(id, b);
    }

    private static AudioClip Blip(string id, float fromHz, float toHz, float length)
    {
        var b = Buffer(length);
        Tone(b, 0, length * 0.8f, fromHz, toHz, 0.7f, attack: 0.002f, decay: length * 0.35f);
        return Finish(id, b);
    }

    /// <summary>Quick rising notes that ring into each other: combos and rewards.</summary>
    private static AudioClip Arpeggio(string id, int[] notes, float spacing, float ring)
    {
        var b = Buffer(spacing * notes.Length + ring);
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * spacing, hz = Hz(notes[i]);
            Tone(b, at, ring, hz, hz, 0.5f, Wave.Triangle, attack: 0.003f, decay: ring * 0.4f);
            Tone(b, at, ring, hz * 2, hz * 2, 0.15f, attack: 0.003f, decay: ring * 0.25f);
        }
        return Finish(id, b);
    }

    private static AudioClip Shimmer(string id, int[] notes, float length)
    {
        var b = Buffer(length);
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Hz(notes[i]);
            Tone(b, i * 0.06f, length - i * 0.06f, hz, hz, 0.4f, attack: 0.01f, decay: 0.3f, vibratoHz: 6, vibratoDepth: 0.01f);
        }
        Noise(b, 0, length, 0.25f, 9000, 7000, attack: 0.05f, decay: 0.3f, highPassHz: 4000);
        return Finish(id, b);
    }

    private static AudioClip Sparkle(string id, int low, int high)
    {
        var b = Buffer(0.5f);
        Tone(b, 0, 0.4f, Hz(low), Hz(low), 0.5f, attack: 0.002f, decay: 0.12f);
        Tone(b, 0.08f, 0.42f, Hz(high), Hz(high), 0.45f, attack: 0.002f, decay: 0.15f);
        Tone(b, 0.08f, 0.3f, Hz(high) * 2, Hz(high) * 2, 0.1f, attack: 0.002f, decay: 0.08f);
        return Finish(id, b);
    }

    private static AudioClip SuckUp(string id)
    {
        var b = Buffer(0.3f);
        Noise(b, 0, 0.3f, 0.9f, 400, 4000, attack: 0.1f);
        Tone(b, 0, 0.3f, 300, 1200, 0.3f, attack: 0.08f);
        return Finish(id, b);
    }

    /// <summary>Electric crackle over a falling zap: lightning blocks and skills.</summary>
    private static AudioClip Zap(string id, float length)
    {
        var b = Buffer(length);
        Crackle(b, 0, length * 0.85f, 0.9f, 400);
        Tone(b, 0, length * 0.75f, 1800, 120, 0.4f, Wave.Square, attack: 0.002f, decay: length * 0.25f);
        Noise(b, 0, length, 0.5f, 8000, 1500, decay: length * 0.35f);
        return Finish(id, b);
    }

    private static AudioClip BestScore(string id)
    {
        var b = Buffer(1.0f);
        int[] notes = [76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Hz(notes[i]);
            Tone(b, i * 0.09f, 0.6f, hz, hz, 0.45f, Wave.Triangle, attack: 0.004f, decay: 0.25f);
        }
        Tone(b, 0.36f, 0.6f, 2637, 3520, 0.12f, attack: 0.02f, decay: 0.2f);
        Noise(b, 0.36f, 0.6f, 0.2f, 10000, 8000, attack: 0.02f, decay: 0.2f, highPassHz: 5000);
        return Finish(id, b);
    }

    private static AudioClip StickerShaking(string id)
    {
        var b = Buffer(0.7f);
        Noise(b, 0, 0.7f, 0.8f, 3500, 3000, attack: 0.03f, highPassHz: 800);
        Crackle(b, 0, 0.7f, 0.5f, 60, seed: 11);
        Tremolo(b, 0, 0.7f, 18, 0.9f);
        return Finish(id, b);
    }

    private static AudioClip StickerDrop(string id)
    {
        var b = Buffer(0.45f);
        Tone(b, 0, 0.15f, 220, 90, 0.8f, attack: 0.002f, decay: 0.04f);
        Tone(b, 0.18f, 0.12f, 200, 100, 0.4f, attack: 0.002f, decay: 0.03f);
        Tone(b, 0.3f, 0.08f, 180, 110, 0.2f, attack: 0.002f, decay: 0.02f);
        return Finish(id, b);
    }

    private static AudioClip Firework(string id)
    {
        var b = Buffer(1.2f);
        Tone(b, 0, 0.25f, 300, 1500, 0.25f, attack: 0.05f);
        Noise(b, 0.22f, 0.98f, 1.0f, 5000, 600, decay: 0.25f);
        Crackle(b, 0.35f, 0.85f, 0.4f, 80, seed: 5);
        return Finish(id, b);
    }

    private static AudioClip FishRaise(string id)
    {
        var b = Buffer(0.35f);
        Tone(b, 0, 0.3f, 400, 1100, 0.6f, Wave.Triangle, attack: 0.01f, decay: 0.12f);
        Tone(b, 0.05f, 0.25f, 800, 2200, 0.2f, attack: 0.01f, decay: 0.08f);
        return Finish(id, b);
    }

    private static AudioClip Coin(string id)
    {
        var b = Buffer(0.3f);
        Tone(b, 0, 0.07f, Hz(83), Hz(83), 0.4f, Wave.Square, attack: 0.001f);
        Tone(b, 0.07f, 0.23f, Hz(88), Hz(88), 0.4f, Wave.Square, attack: 0.001f, decay: 0.08f);
        return Finish(id, b);
    }

    private static AudioClip Purr(string id)
    {
        var b = Buffer(1.0f);
        Tone(b, 0, 1.0f, 95, 85, 0.7f, Wave.Square, attack: 0.08f);
        Noise(b, 0, 1.0f, 0.8f, 500, 400, attack: 0.08f);
        Tremolo(b, 0, 1.0f, 22, 0.85f);
        return Finish(id, b);
    }

    private static AudioClip AddBooster(string id)
    {
        var b = Buffer(0.35f);
        Tone(b, 0, 0.06f, 300, 900, 0.6f, attack: 0.001f);
        Tone(b, 0.05f, 0.3f, 660, 1320, 0.5f, Wave.Triangle, attack: 0.005f, decay: 0.1f);
        return Finish(id, b);
    }

    private static AudioClip Wizard(string id)
    {
        var b = Buffer(0.8f);
        Tone(b, 0, 0.8f, 600, 1200, 0.45f, attack: 0.05f, decay: 0.3f, vibratoHz: 7, vibratoDepth: 0.04f);
        Tone(b, 0, 0.8f, 900, 1800, 0.2f, Wave.Triangle, attack: 0.05f, decay: 0.25f, vibratoHz: 7, vibratoDepth: 0.04f);
        Noise(b, 0, 0.8f, 0.25f, 9000, 9000, attack: 0.1f, decay: 0.3f, highPassHz: 4000);
        return Finish(id, b);
    }

    /// <summary>Icy hiss with high glassy notes: freezing and ice.</summary>
    private static AudioClip Frost(string id, float length, bool glideDown)
    {
        var b = Buffer(length);
        Noise(b, 0, length, 0.9f, 9000, 6000, attack: 0.05f, decay: length * 0.4f, highPassHz: 3000);
        int[] notes = [96, 100, 103];
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Hz(notes[i]);
            Tone(b, i * 0.07f, length - i * 0.07f, hz, glideDown ? hz * 0.7f : hz, 0.12f, attack: 0.005f, decay: 0.2f);
        }
        return Finish(id, b);
    }

    private static AudioClip Ching(string id)
    {
        var b = Buffer(0.5f);
        Tone(b, 0, 0.2f, Hz(81), Hz(81), 0.4f, attack: 0.002f, decay: 0.06f);
        Tone(b, 0.1f, 0.4f, Hz(88), Hz(88), 0.45f, attack: 0.002f, decay: 0.15f);
        Tone(b, 0.1f, 0.3f, Hz(88) * 2.01f, Hz(88) * 2.01f, 0.15f, attack: 0.002f, decay: 0.08f);
        return Finish(id, b);
    }

    private static AudioClip IceWind(string id)
    {
        var b = Buffer(0.6f);
        Noise(b, 0, 0.6f, 1.0f, 3000, 500, attack: 0.15f, highPassHz: 200);
        return Finish(id, b);
    }

    private static AudioClip IceBreak(string id)
    {
        var b = Buffer(0.5f);
        Noise(b, 0, 0.3f, 1.0f, 7000, 5000, attack: 0.001f, decay: 0.06f);
        Crackle(b, 0, 0.4f, 0.7f, 200, seed: 3);
        Tone(b, 0.01f, 0.2f, 3000, 3000, 0.15f, attack: 0.001f, decay: 0.05f);
        Tone(b, 0.05f, 0.2f, 3700, 3700, 0.12f, attack: 0.001f, decay: 0.05f);
        return Finish(id, b);
    }

    /// <summary>Ta-ta-ta-taa: the rank-up fanfare, brassy notes over a low root.</summary>
    private static AudioClip Fanfare(string id)
    {
        var b = Buffer(1.6f);
        (float At, int Note, float Length)[] notes = [(0f, 72, 0.14f), (0.15f, 72, 0.14f), (0.3f, 72, 0.14f), (0.45f, 76, 0.32f), (0.78f, 79, 0.8f)];
        foreach (var (at, note, length) in notes)
        {
            float hz = Hz(note);
            Tone(b, at, length, hz, hz, 0.45f, Wave.Square, attack: 0.01f, decay: length);
            Tone(b, at, length, hz * 2, hz * 2, 0.12f, Wave.Triangle, attack: 0.01f, decay: length * 0.6f);
        }
        Tone(b, 0.78f, 0.8f, Hz(48), Hz(48), 0.35f, Wave.Triangle, attack: 0.02f, decay: 0.5f);
        return Finish(id, b);
    }

    /// <summary>Wah, wah, wah, waaah: four notes sinking, the last one wobbling away.</summary>
    private static AudioClip GameOver(string id)
    {
        var b = Buffer(1.8f);
        int[] notes = [64, 63, 62];
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Hz(notes[i]);
            Tone(b, i * 0.35f, 0.33f, hz, hz * 0.98f, 0.5f, Wave.Square, attack: 0.03f, decay: 0.25f);
        }
        Tone(b, 1.05f, 0.75f, Hz(61), Hz(58), 0.5f, Wave.Square, attack: 0.03f, decay: 0.4f, vibratoHz: 6, vibratoDepth: 0.02f);
        return Finish(id, b);
    }

    private static AudioClip NoMoreMove(string id)
    {
        var b = Buffer(0.7f);
        Tone(b, 0, 0.65f, 520, 260, 0.6f, Wave.Triangle, attack: 0.01f, decay: 0.3f, vibratoHz: 5, vibratoDepth: 0.02f);
        return Finish(id, b);
    }

    private static AudioClip RowWhoosh(string id, float fromHz, float toHz, Wave wave)
    {
        // The sweeping tone carries it and the noise only airs it: a steady tone packs the most loudness
        // under a given peak, which the variant played quietest needs.
        var b = Buffer(0.4f);
        Noise(b, 0, 0.4f, 0.2f, 600, 5000, attack: 0.1f, decay: 0.15f);
        Tone(b, 0, 0.35f, fromHz, toHz, 0.8f, wave, attack: 0.03f, decay: 0.5f);
        return Finish(id, b);
    }
}
