/*
 * Carries out script commands between frames, turning them into queued input, store writes, button
 * clicks, dumps and requests to the host loop. Each BeforeFrame call works through the list from
 * _next until a wait, a quit or the end stops it, so several commands can run before one frame.
 * Run dispatches on the verb and leaves the longer cases to Pref and Click. Failed clicks, store
 * writes that fail and screenshots without a window are logged as warnings, and the script goes
 * on.
 */
using System.Globalization;
using System.Numerics;

namespace Zimbrelo.Engine;

/// <summary>Plays a parsed script against a host, between frames: the window and headless loops call <see cref="BeforeFrame"/> before every step.</summary>
public sealed class ScriptRunner
{
    private readonly GameHost _host;
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly ScriptedInputSource _input;
    private readonly TextWriter _output;
    /// <summary>
    /// Index of the next command to run; it only moves forward.
    /// </summary>
    private int _next;
    /// <summary>
    /// Frames still to pass before the next command; BeforeFrame takes one off per call.
    /// </summary>
    private int _waitFrames;

    public ScriptRunner(GameHost host, IReadOnlyList<ScriptCommand> commands, ScriptedInputSource input, TextWriter output)
    {
        _host = host;
        _commands = commands;
        _input = input;
        _output = output;
    }

    /// <summary>Called when the script asks for a screenshot; null in headless runs.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>
    /// Becomes true in the call that counts off the last waited frame, before that frame is
    /// stepped. A quit with commands after it leaves this false, so a loop has to look at
    /// QuitRequested as well.
    /// </summary>
    public bool Finished => _next >= _commands.Count && _waitFrames == 0;

    public bool QuitRequested { get; private set; }

    /// <summary>Runs the commands due before the coming frame, up to the next wait.</summary>
    public void BeforeFrame()
    {
        // Held until the method returns, so every command of this call runs inside the host's
        // scope.
        using var _ = _host.Enter();
        while (true)
        {
            // With "wait 2", the call that reads it goes from 2 to 1 and returns, the next goes
            // from 1 to 0 and returns, and the third runs the following command: two frames pass.
            // "wait 0" carries on in the same call.
            if (_waitFrames > 0)
            {
                _waitFrames--;
                return;
            }
            if (_next >= _commands.Count || QuitRequested) return;
            // The index advances before the command runs, so a command that throws is not run
            // again by a later call.
            var c = _commands[_next++];
            Run(c);
        }
    }

    /// <summary>
    /// Expects commands checked by ScriptParser; a key or pad name that does not parse would throw
    /// here.
    /// </summary>
    private void Run(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Wait:
                _waitFrames = c.Number;
                break;
            case ScriptVerb.Click:
                Click(c.Arg);
                break;
            case ScriptVerb.Swipe:
                // Y points up, so "up" is positive.
                var dir = c.Arg switch
                {
                    "left" => new Vector2(-1, 0),
                    "right" => new Vector2(1, 0),
                    "up" => new Vector2(0, 1),
                    _ => new Vector2(0, -1),
                };
                _input.Swipe(dir, _host.ScreenWidth, _host.ScreenHeight);
                break;
            case ScriptVerb.Tap:
                _input.Tap(c.X, c.Y);
                break;
            case ScriptVerb.Key:
                _input.Key(ScriptParser.ParseKey(c.Arg)!.Value);
                break;
            case ScriptVerb.Pad:
                _input.Pad(ScriptParser.ParsePad(c.Arg)!.Value);
                break;
            case ScriptVerb.Pref:
                Pref(c);
                break;
            case ScriptVerb.Focus:
                _host.Focused = c.Arg == "gained";
                break;
            case ScriptVerb.Dump:
                _output.WriteLine(DumpWriter.Dump(_host));
                // Flushed at once, so a reader of the output gets each dump without waiting for
                // the run to end.
                _output.Flush();
                break;
            case ScriptVerb.Quit:
                QuitRequested = true;
                break;
            case ScriptVerb.Screenshot:
                if (Screenshot is null) _host.Log.Warning($"script: screenshot needs a window ({c.Arg} not written)");
                else Screenshot(c.Arg);
                break;
        }
    }

    // A store that cannot be written keeps the value for this run; the script goes on with a warning.
    private void Pref(ScriptCommand c)
    {
        // The parser has already checked the numbers, so only store failures are caught; the
        // invariant culture matches the one used for that check.
        try
        {
            switch (c.Arg2)
            {
                case "int": _host.Store.SetInt(c.Arg, int.Parse(c.Arg3, CultureInfo.InvariantCulture)); break;
                case "float": _host.Store.SetFloat(c.Arg, float.Parse(c.Arg3, CultureInfo.InvariantCulture)); break;
                default: _host.Store.SetString(c.Arg, c.Arg3); break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Data.Common.DbException)
        {
            _host.Log.Warning($"script: pref {c.Arg} could not be set ({e.Message})");
            return;
        }
        // A write can return without throwing while the store is not saving, so its health is
        // checked after the set.
        if (_host.Store.Health != StoreHealth.Saving)
            _host.Log.Warning($"script: pref {c.Arg} is kept for this run only; the store cannot be written now ({_host.Store.Problem})");
    }

    /// <summary>
    /// Tries each enabled clickable on active objects of exactly this name until one accepts the
    /// press. If the first "Play" is covered and the second is free, the second is pressed and
    /// nothing is logged.
    /// </summary>
    private void Click(string name)
    {
        var found = false;
        // ToList copies the matches before any press, so a click that adds or removes objects does
        // not disturb this loop.
        foreach (var go in _host.Scenes.AllObjects(false).Where(g => g.name == name && g.activeInHierarchy).ToList())
            foreach (var comp in go.components)
                if (comp is IScriptClickable clickable && comp is not Behaviour { enabled: false })
                {
                    found = true;
                    if (clickable.ScriptClick()) return;
                }
        // A disabled button does not set found, so it is reported as no active button.
        _host.Log.Warning(found ? $"script: button {name} cannot be pressed now" : $"script: no active button {name}");
    }
}
