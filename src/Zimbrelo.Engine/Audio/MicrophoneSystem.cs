/*
 * Keeps a list of running captures, each tied to a device name and to the clip it fills. Start
 * opens a capture through the backend and adds it to the list, and EarlyUpdate drains it frame by
 * frame until its clip is full, its read fails or End closes it. The methods that take a device
 * name pass it through Resolve, so a name means the same thing in all of them. Exceptions from the
 * backend and its captures while listing, opening, reading or closing become log warnings and do
 * not reach the game.
 */
namespace Zimbrelo.Engine.Audio;

/// <summary>
/// Runs the host's recordings: at the start of every frame (before Update) it moves the samples the backend
/// captured into each recording's clip, wrapping when the recording loops. Made on first use through <see cref="Get"/>.
/// </summary>
public sealed class MicrophoneSystem : IHostSystem, IDisposable
{
    private readonly GameHost _host;
    /// <summary>
    /// Holds at most one entry per device name, because Start ends that device's recording before
    /// adding a new one. The order matters: the first entry answers for an empty device name.
    /// </summary>
    private readonly List<Recording> _recordings = new();
    private IMicrophoneBackend _backend = NullMicrophoneBackend.Instance;

    private sealed class Recording(string device, AudioClip clip, bool loop, IMicrophoneCapture capture, float[] scratch)
    {
        public readonly string Device = device;
        public readonly AudioClip Clip = clip;
        public readonly bool Loop = loop;
        public readonly IMicrophoneCapture Capture = capture;
        public readonly float[] Scratch = scratch;
        /// <summary>
        /// Next clip frame to write. It stays below the clip length between frames and reaches it
        /// only when a recording that does not loop ends.
        /// </summary>
        public int Position;
    }

    private MicrophoneSystem(GameHost host) => _host = host;

    public static MicrophoneSystem Get(GameHost host) => host.GetSystem(static h => new MicrophoneSystem(h));

    public int Order => -100;

    /// <summary>The sound input; replacing it ends every recording. The system disposes the backend it holds at the end.</summary>
    public IMicrophoneBackend Backend
    {
        get => _backend;
        set
        {
            // Captures are closed while the backend that opened them is still the one held.
            EndAll();
            _backend = value ?? NullMicrophoneBackend.Instance;
        }
    }

    public string[] Devices
    {
        get
        {
            try
            {
                // Copied into a new array, so callers cannot change the backend's list. A backend
                // that throws counts as having no devices.
                return [.. _backend.Devices];
            }
            catch (Exception e)
            {
                _host.Log.Warning($"microphone list unavailable: {e.Message}");
                return [];
            }
        }
    }

    public AudioClip? Start(string? device, bool loop, int lengthSec, int frequency)
    {
        // These two limits also keep the clip size within an int: 3600 s * 192000 Hz is
        // 691,200,000 samples.
        if (lengthSec is <= 0 or > 3600) throw new ArgumentOutOfRangeException(nameof(lengthSec), lengthSec, "1 to 3600 seconds");
        if (frequency is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "8000 to 192000 Hz");
        var name = Resolve(device);
        if (name is null)
        {
            _host.Log.Warning(string.IsNullOrEmpty(device) ? "no microphone to record from" : $"no microphone named '{device}'");
            return null;
        }
        // Ends the device's running recording before opening it again. If the open then fails, the
        // old recording is already gone.
        End(name);
        IMicrophoneCapture? capture;
        try
        {
            capture = _backend.Open(name, frequency);
        }
        catch (Exception e)
        {
            _host.Log.Warning($"microphone '{name}' could not start: {e.Message}");
            capture = null;
        }
        if (capture is null)
        {
            _host.Log.Warning($"microphone '{name}' could not be opened");
            return null;
        }
        var clip = AudioClip.Create("Microphone", lengthSec * frequency, 1, frequency);
        // Up to a third of a second arrives between two frames of a slow frame; bigger batches are read in turns.
        _recordings.Add(new Recording(name, clip, loop, capture, new float[Math.Max(1024, frequency / 3)]));
        return clip;
    }

    public void End(string? device)
    {
        var name = Resolve(device);
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _recordings.Count - 1; i >= 0; i--)
        {
            if (name is not null && _recordings[i].Device != name) continue;
            Close(_recordings[i]);
            _recordings.RemoveAt(i);
        }
    }

    public bool IsRecording(string? device) => Find(device) is not null;

    public int GetPosition(string? device) => Find(device)?.Position ?? 0;

    public void EarlyUpdate()
    {
        for (var i = _recordings.Count - 1; i >= 0; i--)
        {
            var r = _recordings[i];
            if (!Pull(r))
            {
                Close(r);
                _recordings.RemoveAt(i);
            }
        }
    }

    /// <summary>Moves the captured samples into the clip; false when the recording is over.</summary>
    private bool Pull(Recording r)
    {
        // The clip is mono, so its sample count is also the number of floats that fit in it.
        var length = r.Clip.samples;
        // At most 64 reads per frame, so a capture that keeps delivering cannot hold up the frame;
        // the rest waits for the next one.
        for (var guard = 0; guard < 64; guard++)
        {
            int n;
            try
            {
                n = r.Capture.Read(r.Scratch);
            }
            catch (Exception e)
            {
                _host.Log.Warning($"microphone '{r.Device}' stopped: {e.Message}");
                return false;
            }
            if (n <= 0) return true;
            // The returned count is capped at the buffer's length, so a capture reporting too much
            // cannot cause a slice out of range.
            var src = r.Scratch.AsSpan(0, Math.Min(n, r.Scratch.Length));
            // One batch may cross the clip's end. With length 48000, position 47000 and 2000 new
            // samples, the first 1000 fill the end and a looping recording writes the other 1000
            // from 0; without looping they are dropped.
            while (!src.IsEmpty)
            {
                var room = length - r.Position;
                var take = Math.Min(room, src.Length);
                src[..take].CopyTo(r.Clip.data.AsSpan(r.Position));
                src = src[take..];
                r.Position += take;
                if (r.Position >= length)
                {
                    if (!r.Loop)
                    {
                        // A recording that does not loop ends when its clip is full.
                        r.Position = length;
                        return false;
                    }
                    r.Position = 0;
                }
            }
        }
        return true;
    }

    private Recording? Find(string? device)
    {
        var name = Resolve(device);
        if (name is null) return null;
        foreach (var r in _recordings) if (r.Device == name) return r;
        return null;
    }

    /// <summary>
    /// Looks among running recordings before asking the backend, so a recording whose device has
    /// vanished from the list can still be found and ended. An empty name picks the oldest running
    /// recording, then the first listed device; null means nothing matches.
    /// </summary>
    private string? Resolve(string? device)
    {
        if (!string.IsNullOrEmpty(device))
        {
            foreach (var r in _recordings) if (r.Device == device) return device;
            foreach (var d in Devices) if (d == device) return device;
            return null;
        }
        if (_recordings.Count > 0) return _recordings[0].Device;
        var list = Devices;
        return list.Length > 0 ? list[0] : null;
    }

    /// <summary>
    /// A failing Dispose is only logged, so the caller can go on to remove the entry and close the
    /// others.
    /// </summary>
    private void Close(Recording r)
    {
        try
        {
            r.Capture.Dispose();
        }
        catch (Exception e)
        {
            _host.Log.Warning($"microphone '{r.Device}' did not close cleanly: {e.Message}");
        }
    }

    private void EndAll()
    {
        foreach (var r in _recordings) Close(r);
        _recordings.Clear();
    }

    public void Dispose()
    {
        EndAll();
        // The null backend is put in place before the old one is disposed, so a second Dispose
        // does not reach the old one again.
        var b = _backend;
        _backend = NullMicrophoneBackend.Instance;
        b.Dispose();
    }
}
