namespace Zimbrelo.Server;

/// <summary>POST /players: an install introduces itself.</summary>
public sealed record RegisterRequest(string? Id, string? Secret, string? Name);

/// <summary>PUT /players/me/name.</summary>
public sealed record NameRequest(string? Name);

/// <summary>POST /runs: one finished run, its running time and its score on each board; <c>RunId</c> makes a resend harmless.</summary>
public sealed record RunRequest(string? RunId, double Seconds, Dictionary<string, long>? Scores);

/// <summary>PUT /admin/news.</summary>
public sealed record NewsRequest(int Number, string? Message, bool Show);

/// <summary>POST /admin/messages.</summary>
public sealed record MessageRequest(string? Title, string? Body, Dictionary<string, string>? Data);
