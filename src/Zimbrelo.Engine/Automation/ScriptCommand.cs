namespace Zimbrelo.Engine;

public enum ScriptVerb { Wait, Click, Swipe, Tap, Key, Pad, Pref, Dump, Quit, Screenshot, Focus }

/// <summary>One parsed line of a game script.</summary>
public sealed record ScriptCommand(ScriptVerb Verb, int Line, string Arg = "", string Arg2 = "", string Arg3 = "", int Number = 0, float X = 0, float Y = 0);
