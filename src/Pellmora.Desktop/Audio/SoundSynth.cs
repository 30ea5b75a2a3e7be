namespace Pellmora.Desktop.Audio;

/// <summary>
/// The game's sounds, synthesised at start-up as mono 16-bit-ready samples (−1..1) at 44.1 kHz:
/// card flicks and snaps, a wrong-move buzz, a button click, a dealing riffle, a win arpeggio,
/// a short music loop that repeats without a seam, the airy swish of a panel dropping in (rising)
/// and falling away (sinking), the cleaners' whooshes, the field cleaner's boom, the refresh
/// card's hose, and a soft blip for names it does not know.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    public const string FallbackName = "host_blip";

    /// <summary>The clip names the synthesiser knows.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "cardFlip", "cardTake", "wrongMove", "buttonClick", "deal", "win", "music", "mapMusic", "panelOpen", "panelClose",
        "horizontalCleaner", "verticalCleaner", "fieldCleanerBoost", "hose",
        "dynamite", "dart", "firePU", "windPU", "coinSpend", "chestOpen", "star", "woodCrack", "extraCard",
    };

    /// <summary>The samples of a named clip; the soft blip for a name it does not know.</summary>
    public static float[] Render(string name) => name switch
    {
        "cardFlip" => CardFlip(new Random(11)),
        "cardTake" => CardTake(new Random(12)),
        "wrongMove" => WrongMove(),
        "buttonClick" => ButtonClick(new Random(13)),
        "deal" => Deal(new Random(14)),
        "win" => Win(),
        "music" => Music(),
        "mapMusic" => MapMusic(),
        "panelOpen" => PanelSwish(new Random(15), rising: true),
        "panelClose" => PanelSwish(new Random(16), rising: false),
        "horizontalCleaner" => Whoosh(new Random(17), 500, 3800),
        "verticalCleaner" => Whoosh(new Random(18), 3400, 450),
        "fieldCleanerBoost" => Boom(new Random(19)),
        "hose" => Hose(new Random(20)),
        // The power-ups: the dynamite's deeper boom, the dart's quick falling whoosh, the fire's
        // rising roar and the wind's long airy sweep.
        "dynamite" => Boom(new Random(21)),
        "dart" => Whoosh(new Random(22), 5200, 1400),
        "firePU" => Whoosh(new Random(23), 300, 2600),
        "windPU" => Whoosh(new Random(24), 900, 1800),
        "coinSpend" => CoinSpend(),
        "chestOpen" => ChestOpen(new Random(25)),
        "star" => StarLanding(),
        "woodCrack" => WoodCrack(new Random(26)),
        "extraCard" => ExtraCardSparkle(),
        _ => Blip(),
    };

    public static bool Knows(string name) => Names.Contains(name);

    /// <summary>
    /// The sample count of a clip that takes long to synthesise (the two tunes), known without
    /// synthesising it; null for the others, which are quicker to synthesise than to reckon.
    /// </summary>
    public static int? KnownSampleCount(string name) => name switch
    {
        "music" => MusicSamples,
        "mapMusic" => MapMusicSamples,
        _ => null,
    };

    private const float MusicBpm = 96, MapMusicBpm = 84;
    private const int MusicBars = 4, MapMusicBars = 8;
    private static int MusicSamples => (int)MathF.Round(MusicBars * 4 * (60f / MusicBpm) * SampleRate);
    private static int MapMusicSamples => (int)MathF.Round(MapMusicBars * 3 * (60f / MapMusicBpm) * SampleRate);

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    // ---- the clips ----

    private static float[] CardFlip(Random rng)
    {
        var s = Buffer(0.12f);
        Flick(s, 0, rng, 0.9f, 2600, 0.022f);
        Flick(s, (int)(0.018f * SampleRate), rng, 0.35f, 4200, 0.012f);
        return Normalize(s, 0.7f);
    }

    /// <summary>A papery flick: band-passed noise with a quick decay, added into the buffer at a position.</summary>
    private static void Flick(float[] s, int at, Random rng, float gain, float center, float decay)
    {
        var bp = Biquad.BandPass(center, 0.9f);
        int n = Math.Min(s.Length - at, (int)(decay * 8 * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1, t / 0.0015f) * MathF.Exp(-t / decay);
            s[at + i] += bp.Process((float)(rng.NextDouble() * 2 - 1)) * env * gain;
        }
    }

    private static float[] CardTake(Random rng)
    {
        var s = Buffer(0.1f);
        var lp = Biquad.LowPass(3200, 0.7f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 170 - 80 * MathF.Min(1, t / 0.04f);
            phase += MathF.Tau * f / SampleRate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t / 0.025f);
            float click = lp.Process((float)(rng.NextDouble() * 2 - 1)) * MathF.Exp(-t / 0.004f);
            s[i] = thump * 0.8f + click * 0.6f;
        }
        return Normalize(s, 0.7f);
    }

    private static float[] WrongMove()
    {
        var s = Buffer(0.38f);
        var lp = Biquad.LowPass(900, 0.8f);
        float p1 = 0, p2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float wobble = 1 + 0.035f * MathF.Sin(MathF.Tau * 9 * t);
            p1 += MathF.Tau * 118 * wobble / SampleRate;
            p2 += MathF.Tau * 125 * wobble / SampleRate;
            // Soft-clipped sines make a buzz without harsh edges.
            float tone = MathF.Tanh(2.5f * MathF.Sin(p1)) + 0.7f * MathF.Tanh(2.5f * MathF.Sin(p2));
            float env = MathF.Min(1, t / 0.01f) * MathF.Min(1, (s.Length / (float)SampleRate - t) / 0.08f);
            s[i] = lp.Process(tone) * env;
        }
        return Normalize(s, 0.55f);
    }

    private static float[] ButtonClick(Random rng)
    {
        var s = Buffer(0.05f);
        var hp = Biquad.HighPass(1500, 0.7f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float tone = MathF.Sin(MathF.Tau * 1650 * t) * MathF.Exp(-t / 0.008f);
            float tick = hp.Process((float)(rng.NextDouble() * 2 - 1)) * MathF.Exp(-t / 0.002f);
            s[i] = tone * 0.7f + tick * 0.5f;
        }
        return Normalize(s, 0.6f);
    }

    private static float[] Deal(Random rng)
    {
        var s = Buffer(0.62f);
        float at = 0.005f;
        for (int k = 0; k < 12; k++)
        {
            Flick(s, (int)(at * SampleRate), rng, 0.5f + 0.4f * (float)rng.NextDouble(), 2200 + 1800 * (float)rng.NextDouble(), 0.012f);
            at += 0.038f + 0.014f * (float)rng.NextDouble();
        }
        return Normalize(s, 0.65f);
    }

    /// <summary>
    /// A quarter-second swish: band-passed noise whose centre glides up (opening) or down (closing)
    /// under a soft sine that follows it, swelling in and dying away.
    /// </summary>
    private static float[] PanelSwish(Random rng, bool rising)
    {
        var s = Buffer(0.26f);
        float len = s.Length / (float)SampleRate;
        float phase = 0, low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / len;
            float glide = rising ? u : 1 - u;
            float centre = 600 + 2600 * glide * glide;
            // A state-variable band-pass, so that its centre can glide sample by sample.
            float f = 2 * MathF.Sin(MathF.PI * centre / SampleRate);
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += f * band;
            float high = noise - low - 0.7f * band;
            band += f * high;
            phase += MathF.Tau * (centre * 0.25f) / SampleRate;
            float env = MathF.Sin(MathF.PI * MathF.Min(1, u * 1.15f)) * (rising ? 1 : 1 - 0.4f * u);
            s[i] = (band * 0.8f + MathF.Sin(phase) * 0.12f) * env;
        }
        return Normalize(s, 0.45f);
    }

    private static float[] Win()
    {
        var s = Buffer(1.5f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int k = 0; k < notes.Length; k++) Bell(s, k * 0.11f, notes[k], 0.5f, 0.35f);
        // The closing chord rings on.
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f }) Bell(s, 0.48f, f, 0.9f, 0.25f);
        return Normalize(s, 0.7f);
    }

    /// <summary>Coins leaving: two bright clinks falling a fourth.</summary>
    private static float[] CoinSpend()
    {
        var s = Buffer(0.45f);
        Bell(s, 0, 1975.5f, 0.08f, 0.5f);
        Bell(s, 0.07f, 1480f, 0.1f, 0.45f);
        return Normalize(s, 0.6f);
    }

    /// <summary>A chest opening: a wooden creak of filtered noise, then a rising sparkle of bells.</summary>
    private static float[] ChestOpen(Random rng)
    {
        var s = Buffer(1.4f);
        float low = 0;
        int creak = (int)(0.3f * SampleRate);
        for (int i = 0; i < creak; i++)
        {
            float t = i / (float)SampleRate;
            low += 0.08f * ((float)rng.NextDouble() * 2 - 1 - low);
            float buzz = MathF.Sin(MathF.Tau * (90 + 60 * t) * t);
            s[i] += (low * 2.5f + buzz * 0.3f) * MathF.Sin(MathF.PI * i / creak) * 0.5f;
        }
        float[] notes = { 783.99f, 987.77f, 1174.66f, 1567.98f, 1975.53f };
        for (int k = 0; k < notes.Length; k++) Bell(s, 0.28f + k * 0.07f, notes[k], 0.25f, 0.3f);
        return Normalize(s, 0.7f);
    }

    /// <summary>A star landing on the win panel: a low thump under a bright two-note chime.</summary>
    private static float[] StarLanding()
    {
        var s = Buffer(0.9f);
        for (int i = 0; i < (int)(0.12f * SampleRate); i++)
        {
            float t = i / (float)SampleRate;
            s[i] += MathF.Sin(MathF.Tau * (140 - 300 * t) * t) * MathF.Exp(-t / 0.04f) * 0.6f;
        }
        Bell(s, 0.02f, 1318.5f, 0.18f, 0.45f);
        Bell(s, 0.09f, 1975.5f, 0.22f, 0.35f);
        return Normalize(s, 0.6f);
    }

    /// <summary>Wood cracking: three sharp clicks of noise with a dull knock under them.</summary>
    private static float[] WoodCrack(Random rng)
    {
        var s = Buffer(0.4f);
        foreach (var (at, gain) in new[] { (0f, 1f), (0.045f, 0.7f), (0.11f, 0.45f) })
        {
            int start = (int)(at * SampleRate);
            float low = 0;
            for (int i = 0; i < (int)(0.08f * SampleRate) && start + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float noise = (float)rng.NextDouble() * 2 - 1;
                low += 0.35f * (noise - low);
                s[start + i] += ((noise - low) * 0.8f + MathF.Sin(MathF.Tau * 180 * t) * 0.5f) * MathF.Exp(-t / 0.015f) * gain;
            }
        }
        return Normalize(s, 0.6f);
    }

    /// <summary>Cards added to the deck: a quick rising run of bells.</summary>
    private static float[] ExtraCardSparkle()
    {
        var s = Buffer(0.8f);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        for (int k = 0; k < notes.Length; k++) Bell(s, k * 0.06f, notes[k], 0.12f, 0.3f);
        return Normalize(s, 0.55f);
    }

    /// <summary>A bell-like tone: a sine with two soft overtones and an exponential decay.</summary>
    private static void Bell(float[] s, float start, float freq, float decay, float gain, bool wrap = false)
    {
        int at = (int)(start * SampleRate);
        int n = (int)(decay * 6 * SampleRate);
        for (int i = 0; i < n; i++)
        {
            int idx = at + i;
            if (idx >= s.Length)
            {
                if (!wrap) break;
                idx %= s.Length;
            }
            float t = i / (float)SampleRate;
            float env = MathF.Min(1, t / 0.004f) * MathF.Exp(-t / decay);
            float v = MathF.Sin(MathF.Tau * freq * t) + 0.3f * MathF.Sin(MathF.Tau * freq * 2.01f * t) * MathF.Exp(-t / (decay * 0.4f))
                      + 0.12f * MathF.Sin(MathF.Tau * freq * 3.02f * t) * MathF.Exp(-t / (decay * 0.25f));
            s[idx] += v * env * gain;
        }
    }

    /// <summary>
    /// Ten seconds of a gentle tune: four bars (C, A minor, F, G) of soft pad, plucked arpeggio
    /// and bass. Notes that ring past the end are wrapped round to the start, so the loop has no seam.
    /// </summary>
    private static float[] Music()
    {
        float beat = 60f / MusicBpm;
        int bars = MusicBars;
        var s = new float[MusicSamples];
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f },
            new[] { 220.00f, 261.63f, 329.63f },
            new[] { 174.61f, 220.00f, 261.63f },
            new[] { 196.00f, 246.94f, 293.66f },
        };
        int[] pattern = { 0, 1, 2, 1, 0, 1, 2, 1 };
        for (int bar = 0; bar < bars; bar++)
        {
            float barStart = bar * 4 * beat;
            var chord = chords[bar];
            // Pad: the chord held through the bar with slow swells.
            foreach (var f in chord) Pad(s, barStart, 4 * beat, f, 0.05f);
            // Bass on beats one and three.
            Pluck(s, barStart, chord[0] / 2, 0.9f, 0.22f);
            Pluck(s, barStart + 2 * beat, chord[0] / 2, 0.9f, 0.16f);
            // Arpeggio in eighths, an octave up.
            for (int e = 0; e < 8; e++)
                Pluck(s, barStart + e * beat / 2, chord[pattern[e]] * 2, 0.35f, 0.085f);
        }
        return Normalize(s, 0.45f);
    }

    /// <summary>The map's tune: a brighter, slower waltz over the same instruments, looping.</summary>
    private static float[] MapMusic()
    {
        float beat = 60f / MapMusicBpm;
        int bars = MapMusicBars;
        var s = new float[MapMusicSamples];
        float[][] chords =
        {
            new[] { 293.66f, 369.99f, 440.00f }, new[] { 246.94f, 293.66f, 369.99f },
            new[] { 196.00f, 246.94f, 293.66f }, new[] { 220.00f, 277.18f, 329.63f },
        };
        float[] melody = { 587.33f, 659.25f, 739.99f, 659.25f, 587.33f, 493.88f, 440.00f, 493.88f };
        for (int bar = 0; bar < bars; bar++)
        {
            float barStart = bar * 3 * beat;
            var chord = chords[bar % 4];
            foreach (var f in chord) Pad(s, barStart, 3 * beat, f, 0.035f);
            Pluck(s, barStart, chord[0] / 2, 1.0f, 0.2f);
            Pluck(s, barStart + beat, chord[1], 0.3f, 0.07f);
            Pluck(s, barStart + 2 * beat, chord[2], 0.3f, 0.07f);
            Pluck(s, barStart, melody[bar], 0.9f, 0.09f);
            Pluck(s, barStart + 2 * beat, melody[(bar + 3) % melody.Length], 0.5f, 0.06f);
        }
        return Normalize(s, 0.4f);
    }

    private static void Pad(float[] s, float start, float length, float freq, float gain)
    {
        int at = (int)(start * SampleRate);
        int n = (int)((length + 0.6f) * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1, t / 0.5f) * (t < length ? 1 : MathF.Max(0, 1 - (t - length) / 0.6f));
            float v = MathF.Sin(MathF.Tau * freq * t) + 0.25f * MathF.Sin(MathF.Tau * freq * 2 * t + 0.3f);
            v *= 1 + 0.15f * MathF.Sin(MathF.Tau * 0.5f * t);
            s[(at + i) % s.Length] += v * env * gain;
        }
    }

    private static void Pluck(float[] s, float start, float freq, float decay, float gain)
    {
        int at = (int)(start * SampleRate);
        int n = (int)(decay * 5 * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1, t / 0.003f) * MathF.Exp(-t / decay);
            // A triangle-ish tone: the fundamental and odd harmonics that fade faster.
            float v = MathF.Sin(MathF.Tau * freq * t) + 0.2f * MathF.Sin(MathF.Tau * freq * 3 * t) * MathF.Exp(-t / (decay * 0.3f));
            s[(at + i) % s.Length] += v * env * gain;
        }
    }

    /// <summary>
    /// A cleaner's sweep: noise through a resonant band-pass whose centre glides from one pitch to
    /// another (up for the horizontal cleaner, down for the vertical), swelling in and dying away.
    /// </summary>
    private static float[] Whoosh(Random rng, float from, float to)
    {
        var s = Buffer(0.7f);
        float low = 0, band = 0;
        float length = s.Length / (float)SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate, u = t / length;
            float centre = from * MathF.Pow(to / from, u);
            // A state-variable filter, so that the centre can move sample by sample without clicks.
            float f = 2 * MathF.Sin(MathF.PI * MathF.Min(centre, 8000) / SampleRate);
            float high = (float)(rng.NextDouble() * 2 - 1) - low - 0.35f * band;
            band += f * high;
            low += f * band;
            float env = MathF.Sin(MathF.PI * MathF.Min(1, u * 1.15f)) * (1 - 0.3f * u);
            s[i] = band * env;
        }
        return Normalize(s, 0.6f);
    }

    /// <summary>The field cleaner's blast: a low thump that drops in pitch under a burst of dark noise.</summary>
    private static float[] Boom(Random rng)
    {
        var s = Buffer(0.9f);
        var lp = Biquad.LowPass(700, 0.7f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += MathF.Tau * (45 + 90 * MathF.Exp(-t / 0.06f)) / SampleRate;
            float thump = MathF.Sin(phase) * MathF.Min(1, t / 0.003f) * MathF.Exp(-t / 0.22f);
            float rumble = lp.Process((float)(rng.NextDouble() * 2 - 1)) * MathF.Exp(-t / 0.15f);
            s[i] = MathF.Tanh(1.6f * (thump + 0.9f * rumble));
        }
        return Normalize(s, 0.7f);
    }

    /// <summary>The refresh card's hose: a bright spray of noise that opens up, gurgles a little and trails off.</summary>
    private static float[] Hose(Random rng)
    {
        var s = Buffer(1.4f);
        var bp = Biquad.BandPass(2600, 0.6f);
        var hp = Biquad.HighPass(5000, 0.7f);
        float length = s.Length / (float)SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            float gurgle = 1 + 0.35f * MathF.Sin(MathF.Tau * 7 * t) * MathF.Sin(MathF.Tau * 1.3f * t);
            float env = MathF.Min(1, t / 0.08f) * MathF.Min(1, (length - t) / 0.5f);
            s[i] = (bp.Process(noise) * gurgle + 0.25f * hp.Process(noise)) * env;
        }
        return Normalize(s, 0.5f);
    }

    private static float[] Blip()
    {
        var s = Buffer(0.09f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(MathF.Tau * 660 * t) * MathF.Min(1, t / 0.004f) * MathF.Exp(-t / 0.025f);
        }
        return Normalize(s, 0.4f);
    }

    private static float[] Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-9f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>The samples as a 16-bit mono WAV file in memory, for Raylib's loaders.</summary>
    public static byte[] ToWav(float[] samples)
    {
        int dataBytes = samples.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var v in samples) w.Write((short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A second-order filter section (the usual cookbook low-, high- and band-pass).</summary>
    private sealed class Biquad
    {
        private readonly float _b0, _b1, _b2, _a1, _a2;
        private float _x1, _x2, _y1, _y2;

        private Biquad(float b0, float b1, float b2, float a0, float a1, float a2)
        {
            _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
        }

        public static Biquad LowPass(float f, float q)
        {
            var (cos, alpha) = Prepare(f, q);
            return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        }

        public static Biquad HighPass(float f, float q)
        {
            var (cos, alpha) = Prepare(f, q);
            return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        }

        public static Biquad BandPass(float f, float q)
        {
            var (cos, alpha) = Prepare(f, q);
            return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
        }

        private static (float Cos, float Alpha) Prepare(float f, float q)
        {
            float w = MathF.Tau * f / SampleRate;
            return (MathF.Cos(w), MathF.Sin(w) / (2 * q));
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
