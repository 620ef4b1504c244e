using Zimbrelo.Server;

// zimbrelo-server [--urls http://127.0.0.1:5180] [--data-dir DIR] [--postgres "Host=…;Database=…"] [--admin-token TOKEN]
// Settings also come from appsettings.json and from environment variables (Zimbrelo__AdminToken, Zimbrelo__Postgres …).
var app = ServerApp.Build(ShortOptions.Expand(args));
app.Run();

/// <summary>The entry point; public so the tests can host it in-process.</summary>
public partial class Program;
