namespace OrbitRally.Game.Content.Sounds;

/// <summary>
/// The menus' music: a quiet loop of four slow bars at 64 beats a minute (Am7 Fmaj7 C G), soft
/// pads under a bell that picks out each chord, with an echo. No drums: it sits under the
/// menus and the game-over panel without asking for attention.
/// </summary>
internal static class MenuLoop
{
    private const double BeatSeconds = 60.0 / 64.0;
    private const int BeatsPerBar = 4;

    // One chord per bar: the pad's notes, then the four the bell plays, one a beat (MIDI numbers).
    private static readonly (int[] Pad, int[] Bell)[] Bars =
    [
        ([57, 60, 64, 67], [69, 72, 76, 72]), // Am7
        ([53, 57, 60, 64], [69, 72, 77, 76]), // Fmaj7
        ([48, 55, 60, 64], [67, 72, 76, 79]), // C
        ([43, 55, 59, 62], [71, 74, 79, 74]), // G, leading back to the first bar
    ];

    public static float[] Render()
    {
        var length = Synth.Samples(Bars.Length * BeatsPerBar * BeatSeconds);
        var mix = new float[length];
        var bell = new float[length];
        for (var bar = 0; bar < Bars.Length; bar++)
        {
            var barStart = bar * BeatsPerBar * BeatSeconds;
            foreach (var note in Bars[bar].Pad)
            {
                LoopVoices.AddPad(mix, barStart, BeatsPerBar * BeatSeconds, Synth.NoteHz(note), 0.08f);
            }

            for (var beat = 0; beat < BeatsPerBar; beat++)
            {
                LoopVoices.AddBell(bell, barStart + beat * BeatSeconds, BeatSeconds, Synth.NoteHz(Bars[bar].Bell[beat]), 0.16f);
            }
        }

        LoopVoices.AddWithEcho(mix, bell, Synth.Samples(0.5 * BeatSeconds), 0.3f, 2);
        Synth.Normalize(mix, 0.5f);
        return mix;
    }
}
