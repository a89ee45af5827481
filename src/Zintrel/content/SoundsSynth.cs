using System.Numerics;
using System.Runtime.InteropServices;
using ZT.Platform.Audio;

namespace ZT.Content;

/// <summary>The few synthesis steps the sounds and the music are made of: tones, sweeps, noise, fades, normalising.</summary>
/// <remarks>
/// Tones use a recursive sine oscillator (one multiply-add per partial and sample) rather than a
/// sine call per sample. Mixing into a loop wraps around its end, which is what makes the loop
/// seamless: a note ringing past the end carries on at the start.
/// </remarks>
internal static class SoundsSynth
{
    public const int Rate = AudioClip.SampleRate;

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    public static double MidiToHz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>Adds a tone of harmonic partials with a linear attack, an exponential decay and a linear release at its end.</summary>
    /// <param name="partials">Amplitude of harmonic 1, 2, 3, ... (relative to <paramref name="amplitude"/>).</param>
    /// <param name="release">Seconds of fade at the end of <paramref name="seconds"/>; keeps the note from clicking off.</param>
    public static void AddTone(float[] buffer, int start, double seconds, double hz, float amplitude,
        ReadOnlySpan<float> partials, double attack, double decay, double release)
    {
        start = Math.Max(start, 0);
        int length = Math.Min(Frames(seconds), buffer.Length - start);
        if (length <= 0) return;
        // the envelope a small block at a time: note-long buffers from the shared pool (megabytes for the
        // tune's long notes) stay in the pool long after the music is made
        var envelope = new float[Math.Min(EnvelopeBlock, length)];
        var state = new double[2 * partials.Length];
        for (int p = 0; p < partials.Length; p++)
        {
            double w = 2 * Math.PI * hz * (p + 1) / Rate;
            state[2 * p] = Math.Sin(-w);
            state[2 * p + 1] = Math.Sin(-2 * w);
        }
        var shape = new EnvelopeShape(Frames(seconds), attack, decay, release);
        for (int from = 0; from < length; from += EnvelopeBlock)
        {
            int count = Math.Min(EnvelopeBlock, length - from);
            shape.Next(envelope, from, count);
            // one partial at a time with plain locals: the tight loop stays fast even without optimisation
            for (int p = 0; p < partials.Length; p++)
            {
                double w = 2 * Math.PI * hz * (p + 1) / Rate;
                // partials above Nyquist would alias into noise
                if (w >= Math.PI || partials[p] == 0) continue;
                double k = 2 * Math.Cos(w), y1 = state[2 * p], y2 = state[2 * p + 1];
                float gain = amplitude * partials[p];
                int at = start + from;
                for (int i = 0; i < count; i++)
                {
                    double y = k * y1 - y2;
                    y2 = y1;
                    y1 = y;
                    buffer[at + i] += (float)y * gain * envelope[i];
                }
                state[2 * p] = y1;
                state[2 * p + 1] = y2;
            }
        }
    }

    private const int EnvelopeBlock = 1024;

    /// <summary>A linear attack, an exponential decay and a linear release, produced in order a block at a time.</summary>
    private struct EnvelopeShape
    {
        private readonly int _fullLength, _attackFrames, _releaseFrames;
        private readonly double _fall;
        private double _gain;

        public EnvelopeShape(int fullLength, double attack, double decay, double release)
        {
            _fullLength = fullLength;
            _attackFrames = Math.Max(1, Frames(attack));
            _releaseFrames = Math.Clamp(Frames(release), 1, Math.Max(1, fullLength));
            _fall = decay > 0 ? Math.Exp(-1.0 / (decay * Rate)) : 1.0;
            _gain = 1.0;
        }

        /// <summary>Writes the envelope's frames <paramref name="from"/> to from + count into <paramref name="env"/>.</summary>
        public void Next(float[] env, int from, int count)
        {
            for (int j = 0; j < count; j++)
            {
                int i = from + j;
                double e = _gain;
                if (i < _attackFrames) e *= (double)i / _attackFrames;
                int left = _fullLength - i;
                if (left < _releaseFrames) e *= (double)left / _releaseFrames;
                env[j] = (float)e;
                _gain *= _fall;
            }
        }
    }

    /// <summary>Adds a sine whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>: kicks and thuds.</summary>
    public static void AddSweep(float[] buffer, int start, double seconds, double fromHz, double toHz, double glide,
        float amplitude, double attack, double decay)
    {
        int length = Frames(seconds);
        int attackFrames = Math.Max(1, Frames(attack));
        int releaseFrames = Math.Max(1, Math.Min(length, Frames(0.008)));
        double fall = Math.Exp(-1.0 / (decay * Rate));
        double glideFall = Math.Exp(-1.0 / (glide * Rate));
        double phase = 0, over = fromHz - toHz, gain = 1.0;
        int n = buffer.Length;
        int index = Math.Max(start, 0);
        for (int i = 0; i < length; i++, index++)
        {
            double hz = toHz + over;
            over *= glideFall;
            double env = gain;
            if (i < attackFrames) env *= (double)i / attackFrames;
            int left = length - i;
            if (left < releaseFrames) env *= (double)left / releaseFrames;
            gain *= fall;
            if (index >= n) break;
            buffer[index] += (float)(Math.Sin(phase) * env * amplitude);
            phase += 2 * Math.PI * hz / Rate;
            if (phase > 2 * Math.PI) phase -= 2 * Math.PI;
        }
    }

    /// <summary>Adds a burst of white noise through a one-pole high-pass and low-pass, with an exponential decay.</summary>
    /// <param name="seed">Each burst gets its own seed so the result never depends on render order.</param>
    public static void AddNoise(float[] buffer, int start, double seconds, float amplitude, double decay,
        double highPassHz, double lowPassHz, uint seed)
    {
        int length = Frames(seconds);
        int releaseFrames = Math.Max(1, Math.Min(length, Frames(0.004)));
        double fall = Math.Exp(-1.0 / (decay * Rate));
        double hp = highPassHz > 0 ? Math.Exp(-2 * Math.PI * highPassHz / Rate) : 0;
        double lp = lowPassHz > 0 ? 1 - Math.Exp(-2 * Math.PI * lowPassHz / Rate) : 1;
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        double lowState = 0, hpIn = 0, hpOut = 0, gain = 1.0;
        int n = buffer.Length;
        int index = Math.Max(start, 0);
        for (int i = 0; i < length; i++, index++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            double white = state / (double)uint.MaxValue * 2 - 1;
            // high-pass: y = a * (y + x - x_prev)
            hpOut = hp * (hpOut + white - hpIn);
            hpIn = white;
            double x = highPassHz > 0 ? hpOut : white;
            lowState += lp * (x - lowState);
            double env = gain;
            int left = length - i;
            if (left < releaseFrames) env *= (double)left / releaseFrames;
            // a 1 ms ramp so the first sample is not a step
            if (i < 44) env *= i / 44.0;
            gain *= fall;
            if (index >= n) break;
            buffer[index] += (float)(lowState * env * amplitude);
        }
    }

    /// <summary>Adds a rendered sound into a loop at <paramref name="start"/>, wrapping past the end.</summary>
    public static void MixLooped(float[] loop, int start, float[] sound, float gain)
    {
        int n = loop.Length;
        int at = start % n;
        int done = 0;
        while (done < sound.Length)
        {
            int run = Math.Min(sound.Length - done, n - at);
            AddScaled(loop.AsSpan(at, run), sound.AsSpan(done, run), gain);
            done += run;
            at = 0;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (never louder than 1).</summary>
    public static void Normalise(float[] buffer, float peak)
    {
        // whole vectors at a time: the tune is 1.4 million samples and debug builds are slow per element
        var vectors = MemoryMarshal.Cast<float, Vector<float>>(buffer.AsSpan());
        var top = Vector<float>.Zero;
        for (int i = 0; i < vectors.Length; i++) top = Vector.Max(top, Vector.Abs(vectors[i]));
        float max = 0;
        for (int i = 0; i < Vector<float>.Count; i++) max = MathF.Max(max, top[i]);
        for (int i = vectors.Length * Vector<float>.Count; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        if (max <= 0) return;
        float scale = MathF.Min(peak, 1f) / max;
        for (int i = 0; i < vectors.Length; i++) vectors[i] *= scale;
        for (int i = vectors.Length * Vector<float>.Count; i < buffer.Length; i++) buffer[i] *= scale;
    }

    private static void AddScaled(Span<float> into, ReadOnlySpan<float> from, float gain)
    {
        var to = MemoryMarshal.Cast<float, Vector<float>>(into);
        var src = MemoryMarshal.Cast<float, Vector<float>>(from);
        for (int i = 0; i < to.Length; i++) to[i] += src[i] * gain;
        for (int i = to.Length * Vector<float>.Count; i < into.Length; i++) into[i] += from[i] * gain;
    }

    /// <summary>Ramps the first and last samples to silence so an effect never starts or stops with a click.</summary>
    public static void FadeEnds(float[] buffer, double fadeIn, double fadeOut)
    {
        int inFrames = Math.Min(buffer.Length, Frames(fadeIn));
        for (int i = 0; i < inFrames; i++) buffer[i] *= (float)i / inFrames;
        int outFrames = Math.Min(buffer.Length, Frames(fadeOut));
        for (int i = 0; i < outFrames; i++) buffer[buffer.Length - 1 - i] *= (float)i / outFrames;
    }
}
