/*
 * Builds the two music loops as mono sample arrays, which SoundBank reaches through its recipes.
 * Menu and Gameplay each hold their notes as small tables, step through the bars and hand every
 * note to a Song. AddChord mixes the pads itself, while Add turns a musical position into a sample
 * index and passes it to Render, which synthesises one voice. Everything is summed into the Song's
 * single buffer, so Finish has to come last, once all the notes are in. Each call creates its own
 * Song, which matters because Prewarm runs recipes on worker threads.
 */
using static Wreckyard.Content.Sounds.Synth;

namespace Wreckyard.Content.Sounds;

/// <summary>
/// The two tunes: a relaxed one for the menu and a driving one for play. Each is eight bars of a simple
/// chord progression — bass, pad, lead and soft drums — written into a circular buffer so note tails
/// wrap round to the start and the loop has no seam.
/// </summary>
internal static class Music
{
    private enum Voice { Bass, Lead, Pluck, Kick, Snare, Hat, OpenHat }

    /// <summary>
    /// Beat counts from the start of the bar and Beats is the length, both in beats, so a table row
    /// keeps its rhythm if the tempo changes.
    /// </summary>
    private readonly record struct Note(float Beat, float Midi, float Beats);

    /// <summary>C major, 96 beats a minute: I – vi – IV – V, twice, with a melody that comes home to C.</summary>
    public static float[] Menu()
    {
        const float bpm = 96;
        float[][] chords =
        {
            new float[] { 60, 64, 67 }, new float[] { 57, 60, 64 }, new float[] { 57, 60, 65 }, new float[] { 55, 59, 62 },
            new float[] { 60, 64, 67 }, new float[] { 57, 60, 64 }, new float[] { 57, 60, 65 }, new float[] { 55, 59, 62 },
        };
        // One root per bar, in step with the chords and melody tables: all three are indexed by
        // bar and need eight entries.
        float[] roots = { 36, 33, 29, 31, 36, 33, 29, 31 };
        Note[][] melody =
        {
            new Note[] { new(0, 76, 1), new(1, 79, 1), new(2, 76, .5f), new(2.5f, 74, .5f), new(3, 72, 1) },
            new Note[] { new(0, 72, 1.5f), new(1.5f, 76, .5f), new(2, 74, 1), new(3, 72, 1) },
            new Note[] { new(0, 69, 1), new(1, 72, 1), new(2, 77, 1.5f), new(3.5f, 76, .5f) },
            new Note[] { new(0, 74, 2), new(2, 71, 1), new(3, 74, 1) },
            new Note[] { new(0, 79, 1), new(1, 76, .5f), new(1.5f, 77, .5f), new(2, 79, 1), new(3, 84, 1) },
            new Note[] { new(0, 81, 1.5f), new(1.5f, 79, .5f), new(2, 76, 2) },
            new Note[] { new(0, 77, 1), new(1, 76, 1), new(2, 74, 1), new(3, 72, 1) },
            new Note[] { new(0, 74, 1), new(1, 71, 1), new(2, 67, 2) },
        };
        var song = new Song(bpm, bars: 8);
        for (int bar = 0; bar < 8; bar++)
        {
            song.AddChord(bar, chords[bar], 0, 0.16f);
            float root = roots[bar];
            song.Add(Voice.Bass, bar, 0, root, 1.4f, 0.55f);
            song.Add(Voice.Bass, bar, 1.5f, root, 0.45f, 0.4f);
            // Seven semitones above the root is its fifth and twelve the octave, so the bass walks
            // upward through the bar: over root 36 it plays 36, 36, 43, 48.
            song.Add(Voice.Bass, bar, 2, root + 7, 0.9f, 0.45f);
            song.Add(Voice.Bass, bar, 3, root + 12, 0.9f, 0.4f);
            foreach (var n in melody[bar]) song.Add(Voice.Lead, bar, n.Beat, n.Midi, n.Beats, 0.32f);
            song.Add(Voice.Kick, bar, 0, 0, 1, 0.5f);
            song.Add(Voice.Kick, bar, 2, 0, 1, 0.42f);
            // Bars 1, 3, 5 and 7 get an extra kick on the off-beat, which makes the drum pattern
            // two bars long.
            if (bar % 2 == 1) song.Add(Voice.Kick, bar, 2.5f, 0, 1, 0.3f);
            song.Add(Voice.Snare, bar, 1, 0, 1, 0.16f);
            song.Add(Voice.Snare, bar, 3, 0, 1, 0.18f);
            for (int e = 0; e < 8; e++) song.Add(Voice.Hat, bar, e * 0.5f, 0, 0.5f, e % 2 == 0 ? 0.06f : 0.04f);
        }
        return song.Finish(peak: 0.5f);
    }

    /// <summary>A minor, 128 beats a minute: i – VI – III – VII, with eighth-note bass, an arpeggio and a riff.</summary>
    public static float[] Gameplay()
    {
        const float bpm = 128;
        float[][] chords =
        {
            new float[] { 57, 60, 64 }, new float[] { 57, 60, 65 }, new float[] { 55, 60, 64 }, new float[] { 55, 59, 62 },
        };
        float[] roots = { 33, 29, 36, 31 };
        Note[][] riff =
        {
            new Note[] { new(0, 69, .5f), new(.5f, 72, .5f), new(1, 76, .5f), new(1.5f, 72, .5f), new(2, 74, 1), new(3, 72, .5f), new(3.5f, 71, .5f) },
            new Note[] { new(0, 69, 1.5f), new(1.5f, 65, .5f), new(2, 69, .5f), new(2.5f, 72, .5f), new(3, 77, 1) },
            new Note[] { new(0, 76, .5f), new(.5f, 72, .5f), new(1, 67, .5f), new(1.5f, 72, .5f), new(2, 76, 1), new(3, 79, 1) },
            new Note[] { new(0, 74, 1.5f), new(1.5f, 71, .5f), new(2, 67, 1), new(3, 71, 1) },
            new Note[] { new(0, 74, 1), new(1, 76, 1), new(2, 79, 1), new(3, 83, 1) },
        };
        var song = new Song(bpm, bars: 8);
        for (int bar = 0; bar < 8; bar++)
        {
            // The four chords are played twice, so bars 4 to 7 reuse entries 0 to 3.
            int c = bar % 4;
            song.AddChord(bar, chords[c], -12, 0.09f);
            // Every fourth eighth jumps an octave: root 33 gives 33, 33, 33, 45 and then the same
            // again. The length of 0.42 beats starts the release before the next eighth arrives at
            // 0.5, which keeps repeated notes apart.
            for (int e = 0; e < 8; e++)
                song.Add(Voice.Bass, bar, e * 0.5f, roots[c] + (e % 4 == 3 ? 12 : 0), 0.42f, e % 2 == 0 ? 0.5f : 0.38f);
            // Runs up the three chord tones, then the same three an octave higher. For 57, 60, 64
            // that is 57, 60, 64, 69, 72, 76, a cycle of six; sixteen steps cut the third cycle
            // after four notes, and the next bar starts afresh.
            for (int s = 0; s < 16; s++)
                song.Add(Voice.Pluck, bar, s * 0.25f, chords[c][s % 3] + 12 * ((s / 3) % 2), 0.2f, 0.07f);
            // The last bar takes the fifth row, a climb from 74 to 83 that leads back into the
            // start of the loop.
            var melody = bar == 7 ? riff[4] : riff[c];
            // The lead rests in bars 2 and 3 and plays in the others, so the second pass sounds
            // fuller than the first.
            if (bar >= 4 || c < 2)
                foreach (var n in melody) song.Add(Voice.Lead, bar, n.Beat, n.Midi, n.Beats, 0.28f);
            for (int b = 0; b < 4; b++) song.Add(Voice.Kick, bar, b, 0, 1, 0.55f);
            song.Add(Voice.Snare, bar, 1, 0, 1, 0.3f);
            song.Add(Voice.Snare, bar, 3, 0, 1, 0.32f);
            if (bar % 4 == 3) { song.Add(Voice.Snare, bar, 3.5f, 0, 1, 0.2f); song.Add(Voice.Snare, bar, 3.75f, 0, 1, 0.24f); }
            for (int e = 0; e < 8; e++) song.Add(e % 2 == 1 ? Voice.OpenHat : Voice.Hat, bar, e * 0.5f, 0, 0.5f, e % 2 == 1 ? 0.07f : 0.06f);
        }
        return song.Finish(peak: 0.5f);
    }

    /// <summary>A loop of whole bars that notes are written into.</summary>
    private sealed class Song
    {
        /// <summary>
        /// The running mix. Voices add to it and do not overwrite it, so notes and tails may
        /// overlap freely.
        /// </summary>
        private readonly float[] buffer;
        private readonly float beatSeconds;
        /// <summary>
        /// Advanced by each Add, whatever the voice, so every drum hit gets different noise yet the
        /// tune comes out the same each time. Inserting or reordering Add calls changes the noise
        /// of the hits after them.
        /// </summary>
        private uint seed = 12345;

        public Song(float bpm, int bars)
        {
            beatSeconds = 60f / bpm;
            // Four beats to a bar. At 96 beats a minute a beat is 0.625 s, so eight bars last 20
            // s, or 882,000 samples.
            buffer = new float[Samples(beatSeconds * 4 * bars)];
        }

        public void Add(Voice voice, int bar, float beat, float midi, float beats, float gain)
        {
            // Computed from the start of the song and not added up note by note, so rounding to
            // whole samples can't build up into drift.
            int start = (int)((bar * 4 + beat) * beatSeconds * Rate);
            float length = beats * beatSeconds;
            Render(voice, start, midi, length, gain, new Noise(seed += 7919));
        }

        public float[] Finish(float peak)
        {
            // Saturation depends on how loud the sum is, so it comes before the scaling: a sum of
            // 1 becomes 1.2 / 2.2, about 0.55, while 0.1 stays near 0.11. Normalize then sets the
            // final peak. Both work in place, so a second call would saturate the mix again.
            for (int i = 0; i < buffer.Length; i++) buffer[i] = Soft(buffer[i] * 1.2f);
            Normalize(buffer, peak);
            return buffer;
        }

        /// <summary>
        /// A pad chord held for the whole bar: its notes share one envelope and one filter. It is dark
        /// (filtered at 1.1 kHz), so it is made at a quarter of the sample rate and interpolated up.
        /// </summary>
        public void AddChord(int bar, float[] notes, float transpose, float gain)
        {
            const int decimation = 4;
            const float rate = (float)Rate / decimation;
            int start = (int)(bar * 4 * beatSeconds * Rate);
            float length = 4 * beatSeconds;
            Span<float> freq = stackalloc float[notes.Length];
            Span<float> phase = stackalloc float[notes.Length * 2];
            // Frequencies are in cycles per low-rate sample, hence the division by the local rate.
            // Each note has two phases, and starting the second at 0.3 keeps the pair from
            // beginning in step.
            for (int k = 0; k < notes.Length; k++) { freq[k] = Midi(notes[k] + transpose) / rate; phase[2 * k + 1] = 0.3f; }
            // LowPass works out its coefficient for the full rate but is run here at a quarter of
            // it, so the cut-off is multiplied by four to land at 1100 Hz.
            var lp = new LowPass(); lp.Set(1100f * decimation);
            // The extra half second matches the envelope's release. The tail therefore sounds
            // under the next bar, and that of the last bar runs into the first.
            int n = (int)((length + 0.5f) * rate);
            float previous = 0;
            int idx = start % buffer.Length;
            for (int i = 0; i < n; i++)
            {
                float t = i / rate;
                float env = Adsr(t, length, 0.35f, 0.3f, 0.8f, 0.5f);
                float sum = 0;
                for (int k = 0; k < freq.Length; k++)
                {
                    // The second saw is 0.6% sharp, so the two drift in and out of phase and the
                    // pad shimmers.
                    float dt = freq[k], dt2 = dt * 1.006f;
                    sum += Saw(phase[2 * k], dt) + Saw(phase[2 * k + 1], dt2);
                    phase[2 * k] += dt; phase[2 * k + 1] += dt2;
                    if (phase[2 * k] > 1f) phase[2 * k] -= 1f;
                    if (phase[2 * k + 1] > 1f) phase[2 * k + 1] -= 1f;
                }
                float value = lp.Process(sum) * env * gain * 0.5f;
                for (int j = 0; j < decimation; j++)
                {
                    // Draws a straight line from the previous low-rate value to the new one: from
                    // 0 to 0.4 the four samples get 0.1, 0.2, 0.3 and 0.4.
                    buffer[idx] += previous + (value - previous) * (j + 1) / decimation;
                    if (++idx == buffer.Length) idx = 0;
                }
                previous = value;
            }
        }

        /// <summary>
        /// Wraps an index past the end, so in a buffer of 882,000 samples index 882,010 lands on
        /// 10. Indexes must not be negative. The test spares most samples the cost of a division.
        /// </summary>
        private void Write(int index, float value) => buffer[index < buffer.Length ? index : index % buffer.Length] += value;

        /// <summary>
        /// Adds one note to the buffer from the given start. The drum cases use neither midi nor
        /// length: their pitch and duration are fixed here.
        /// </summary>
        private void Render(Voice voice, int start, float midi, float length, float gain, Noise noise)
        {
            switch (voice)
            {
                case Voice.Bass:
                {
                    float f = Midi(midi), dt = f / Rate, phase = 0;
                    var lp = new LowPass();
                    // Renders 0.08 s past the note's length, more than the 0.06 s release, so the
                    // envelope has reached zero before the loop stops.
                    int n = Samples(length + 0.08f);
                    for (int i = 0; i < n; i++)
                    {
                        float t = (float)i / Rate;
                        float env = Adsr(t, length, 0.005f, 0.12f, 0.6f, 0.06f);
                        // The cut-off opens towards 1080 Hz at the attack and sinks back to 180.
                        // It is refreshed every 32 samples, under a millisecond, to save
                        // exponentials; sample 0 is included, so the filter is set before its
                        // first use.
                        if ((i & 31) == 0) lp.Set(180 + 900 * Percussive(t, 0.002f, 0.09f));
                        float s = 0.7f * Saw(phase, dt) + 0.6f * Sine(phase);
                        Write(start + i, lp.Process(s) * env * gain);
                        // The phase may grow past 1 because the oscillators use only its
                        // fractional part.
                        phase += dt;
                    }
                    break;
                }
                case Voice.Lead:
                {
                    float f = Midi(midi), phase = 0;
                    var lp = new LowPass(); lp.Set(3200);
                    int n = Samples(length + 0.25f);
                    for (int i = 0; i < n; i++)
                    {
                        float t = (float)i / Rate;
                        float env = Adsr(t, length * 0.9f, 0.012f, 0.15f, 0.7f, 0.2f);
                        // The vibrato fades in over the first quarter second, up to 0.4% either
                        // way at 5.5 Hz, so short notes stay almost steady.
                        float vibrato = 1f + 0.004f * MathF.Min(1f, t * 4f) * Sine(t * 5.5f);
                        float dt = f * vibrato / Rate;
                        float s = 0.8f * Triangle(phase) + 0.25f * Square(phase, dt, 0.3f) + 0.3f * Sine(2 * phase);
                        Write(start + i, lp.Process(s) * env * gain);
                        phase += dt;
                    }
                    break;
                }
                case Voice.Pluck:
                {
                    float f = Midi(midi), dt = f / Rate, phase = 0;
                    var lp = new LowPass();
                    // For this voice length decides only how long it is rendered; the decay is
                    // fixed by the Percussive envelope.
                    int n = Samples(length + 0.1f);
                    for (int i = 0; i < n; i++)
                    {
                        float t = (float)i / Rate;
                        if ((i & 31) == 0) lp.Set(600 + 4000 * Percussive(t, 0.001f, 0.05f));
                        Write(start + i, lp.Process(Square(phase, dt, 0.25f)) * Percussive(t, 0.002f, 0.08f) * gain);
                        phase += dt;
                    }
                    break;
                }
                case Voice.Kick:
                {
                    float phase = 0;
                    int n = Samples(0.35f);
                    for (int i = 0; i < n; i++)
                    {
                        float t = (float)i / Rate;
                        // The pitch drops from 155 Hz towards 45, passing about 85 after 35 ms.
                        // Since it changes with every sample, the phase is accumulated and not
                        // computed from the time.
                        float f = 45 + 110 * MathF.Exp(-t / 0.035f);
                        phase += f / Rate;
                        // A burst of noise over the first 60 samples, about 1.4 ms, fading to
                        // nothing so that it ends without a step.
                        float click = i < 60 ? noise.Next() * 0.3f * (1 - i / 60f) : 0;
                        Write(start + i, (Sine(phase) * Percussive(t, 0.002f, 0.16f) + click) * gain);
                    }
                    break;
                }
                case Voice.Snare:
                {
                    var bp = new Svf(); bp.Set(1900, 0.9f);
                    float phase = 0;
                    int n = Samples(0.3f);
                    for (int i = 0; i < n; i++)
                    {
                        float t = (float)i / Rate;
                        phase += 185f / Rate;
                        // Band-passed noise gives the rattle and a 185 Hz sine the body, which
                        // dies away sooner (0.05 against 0.09 s).
                        float s = bp.Band(noise.Next()) * 1.4f * Percussive(t, 0.001f, 0.09f) + Sine(phase) * 0.5f * Percussive(t, 0.001f, 0.05f);
                        Write(start + i, s * gain);
                    }
                    break;
                }
                case Voice.Hat:
                case Voice.OpenHat:
                {
                    var hp = new Svf(); hp.Set(4200, 0.7f);
                    float decay = voice == Voice.Hat ? 0.025f : 0.09f;
                    // After six time constants the envelope is down to about 0.3%, so the cut
                    // can't be heard. This gives 0.15 s for the closed hat and 0.54 s for the open
                    // one.
                    int n = Samples(decay * 6);
                    for (int i = 0; i < n; i++)
                    {
                        float t = (float)i / Rate;
                        Write(start + i, hp.High(noise.Next()) * Percussive(t, 0.001f, decay) * gain);
                    }
                    break;
                }
            }
        }
    }
}
