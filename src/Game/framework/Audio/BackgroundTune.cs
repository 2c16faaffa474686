using Pibo.Engine;
using static SoundSynth;

/// <summary>
/// The background music: eight bars of a light melody over a soft bass and a quiet pad (C, Am, F, G twice).
/// Notes that ring past the last bar are mixed back into the first, so the loop joins without a seam.
/// </summary>
public static class BackgroundTune
{
    private const float Beat = 0.6f; // 100 beats a minute
    private const int BeatsPerBar = 4;

    // Root note of each bar's chord, and its third and fifth above.
    private static readonly int[] Roots = [48, 45, 41, 43, 48, 45, 41, 43];
    private static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [57, 60, 65], [59, 62, 67], [60, 64, 67], [57, 60, 64], [57, 60, 65], [59, 62, 67]];

    // The lead: (beat from the start, note, beats held).
    private static readonly (float Beat, int Note, float Beats)[] Melody =
    [
        (0, 76, 1), (1, 79, 0.5f), (1.5f, 76, 0.5f), (2, 74, 1), (3, 72, 1),
        (4, 69, 1), (5, 72, 0.5f), (5.5f, 74, 0.5f), (6, 76, 2),
        (8, 72, 1), (9, 69, 0.5f), (9.5f, 72, 0.5f), (10, 74, 1), (11, 72, 1),
        (12, 74, 1.5f), (13.5f, 71, 0.5f), (14, 67, 2),
        (16, 76, 0.5f), (16.5f, 79, 0.5f), (17, 81, 1), (18, 79, 1), (19, 76, 1),
        (20, 81, 1), (21, 79, 0.5f), (21.5f, 76, 0.5f), (22, 72, 2),
        (24, 69, 1), (25, 72, 1), (26, 74, 0.5f), (26.5f, 76, 0.5f), (27, 74, 1),
        (28, 74, 1), (29, 76, 0.5f), (29.5f, 74, 0.5f), (30, 67, 2),
    ];

    public static float LengthSeconds => Roots.Length * BeatsPerBar * Beat;

    public static AudioClip Create(string name)
    {
        var b = Buffer(LengthSeconds);
        for (int bar = 0; bar < Roots.Length; bar++)
        {
            float start = bar * BeatsPerBar * Beat;
            AddBass(b, start, Roots[bar]);
            foreach (var note in Chords[bar])
                Tone(b, start, BeatsPerBar * Beat + 0.3f, Hz(note), Hz(note), 0.05f, attack: 0.3f, decay: 1.6f, wrap: true);
        }
        foreach (var (beat, note, beats) in Melody)
        {
            float hz = Hz(note), length = beats * Beat + 0.25f;
            Tone(b, beat * Beat, length, hz, hz, 0.28f, Wave.Triangle, attack: 0.012f, decay: 0.45f, vibratoHz: 5, vibratoDepth: 0.003f, wrap: true);
        }
        return Finish(name, b);
    }

    // Root on the first beat, fifth on the third, root again on the fourth.
    private static void AddBass(float[] b, float barStart, int root)
    {
        (float Beat, int Note, float Beats)[] steps = [(0, root, 1.8f), (2, root + 7, 0.9f), (3, root, 0.9f)];
        foreach (var (beat, note, beats) in steps)
        {
            float hz = Hz(note);
            Tone(b, barStart + beat * Beat, beats * Beat + 0.15f, hz, hz, 0.32f, attack: 0.01f, decay: 0.5f, wrap: true);
            Tone(b, barStart + beat * Beat, beats * Beat, hz * 2, hz * 2, 0.06f, Wave.Triangle, attack: 0.01f, decay: 0.3f, wrap: true);
        }
    }
}
