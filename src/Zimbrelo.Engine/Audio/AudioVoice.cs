namespace Zimbrelo.Engine.Audio;

/// <summary>One sound a source is playing (its main clip or a one-shot): the playhead, advanced and mixed by the audio system.</summary>
internal sealed class AudioVoice
{
    public AudioClip? clip;
    /// <summary>Playhead in the clip's frames; fractional when rates or pitch differ.</summary>
    public double position;
    /// <summary>Output frames still to wait before the clip starts (PlayDelayed).</summary>
    public long delayFrames;
    public float volumeScale = 1f;
    public bool active;

    public void Reset()
    {
        clip = null;
        position = 0;
        delayFrames = 0;
        volumeScale = 1f;
        active = false;
    }

    /// <summary>
    /// Advances the voice by <paramref name="frames"/> output frames and, when <paramref name="mix"/> is not empty,
    /// adds what it plays into that interleaved stereo buffer. Ends the voice when a clip that does not loop runs out.
    /// </summary>
    public void Render(int frames, bool loop, double step, float gain, Span<float> mix)
    {
        var c = clip;
        if (!active || c is null) { active = false; return; }
        // Samples still being made: the voice waits at its start, so the sound begins from the top when they come.
        if (!c.ready) return;
        var start = 0;
        if (delayFrames > 0)
        {
            var wait = (int)Math.Min(delayFrames, frames);
            delayFrames -= wait;
            start = wait;
            if (start >= frames) return;
        }
        var length = (double)c.samples;
        if (step <= 0) return;
        if (mix.IsEmpty || gain <= 0f)
        {
            position += (frames - start) * step;
            if (position >= length)
            {
                if (loop) position %= length;
                else { active = false; position = 0; }
            }
            return;
        }

        var data = c.data;
        var ch = c.channels;
        var last = c.samples - 1;
        var pos = position;
        for (var i = start; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!loop) { active = false; position = 0; return; }
                pos %= length;
            }
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            // The neighbour for interpolation wraps only when the clip loops.
            var i1 = i0 < last ? i0 + 1 : (loop ? 0 : i0);
            float l, r;
            if (ch == 1)
            {
                var a = data[i0];
                l = r = a + (data[i1] - a) * frac;
            }
            else
            {
                var a0 = data[i0 * ch];
                var b0 = data[i0 * ch + 1];
                l = a0 + (data[i1 * ch] - a0) * frac;
                r = b0 + (data[i1 * ch + 1] - b0) * frac;
            }
            mix[2 * i] += l * gain;
            mix[2 * i + 1] += r * gain;
            pos += step;
        }
        if (pos >= length)
        {
            if (loop) pos %= length;
            else { active = false; pos = 0; }
        }
        position = pos;
    }

    /// <summary>
    /// Fills <paramref name="dst"/> with the last dst.Length output frames this voice played on one channel, ending
    /// at its playhead (the spectrum reads it); silence where it had not started.
    /// </summary>
    public void ReadRecent(Span<float> dst, int channel, bool loop, double step, float gain)
    {
        var c = clip;
        if (!active || c is null || delayFrames > 0 || !c.ready) return;
        var ch = c.channels;
        var k = Math.Min(channel, ch - 1);
        var length = (double)c.samples;
        var n = dst.Length;
        for (var i = 0; i < n; i++)
        {
            var p = position - (n - i) * step;
            if (p < 0)
            {
                if (!loop) continue;
                p = (p % length + length) % length;
            }
            var idx = (int)p;
            if (idx >= c.samples) idx = c.samples - 1;
            dst[i] += c.data[idx * ch + k] * gain;
        }
    }
}
