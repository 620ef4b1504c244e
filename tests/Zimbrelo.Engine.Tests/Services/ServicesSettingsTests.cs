using Zimbrelo.Engine.Services;

namespace Zimbrelo.Engine.Tests.Services;

public sealed class ServicesSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string? Resolve(string? cli, string? env, string? settingsFile)
    {
        if (settingsFile is not null) File.WriteAllText(Path.Combine(_dir, ServicesSettings.SettingsFileName), settingsFile);
        return ServicesSettings.Resolve(cli, name => name == ServicesSettings.EnvironmentVariable ? env : null, _dir);
    }

    [Theory]
    // Nothing set anywhere: the local services.
    [InlineData(null, null, null, null)]
    [InlineData("", "  ", "{}", null)]
    [InlineData(null, null, """{"servicesUrl": null, "other": 1}""", null)]
    [InlineData(null, null, """{"servicesUrl": ""}""", null)]
    // The command line wins over the environment, which wins over the file.
    [InlineData("http://cli.example:8080", "http://env.example", """{"servicesUrl": "http://file.example"}""", "http://cli.example:8080")]
    [InlineData(null, "https://env.example/zimbrelo/", """{"servicesUrl": "http://file.example"}""", "https://env.example/zimbrelo")]
    [InlineData(null, null, """{"servicesUrl": "http://127.0.0.1:5000/"}""", "http://127.0.0.1:5000")]
    // Only the address in use is checked: a bad lower one does not matter.
    [InlineData("http://cli.example", "ftp://env.example", "not json", "http://cli.example")]
    public void The_first_address_set_is_used(string? cli, string? env, string? file, string? expected)
        => Assert.Equal(expected, Resolve(cli, env, file));

    [Theory]
    [InlineData("ftp://example.com", null, null, "--services-url", "not an absolute http or https")]
    [InlineData("example.com:8080", null, null, "--services-url", "not an absolute http or https")]
    [InlineData("/srv/zimbrelo", null, null, "--services-url", "not an absolute http or https")]
    [InlineData("file:///etc/passwd", null, null, "--services-url", "not an absolute http or https")]
    [InlineData(null, "http://user:hunter2@example.com", null, "ZIMBRELO_SERVICES_URL", "user name or password")]
    [InlineData(null, "http://example.com/?key=hunter2", null, "ZIMBRELO_SERVICES_URL", "query")]
    [InlineData(null, null, """{"servicesUrl": "javascript:alert(1)"}""", "servicesUrl", "not an absolute http or https")]
    [InlineData(null, null, """{"servicesUrl": 8080}""", "servicesUrl", "must be a string")]
    [InlineData(null, null, """["http://example.com"]""", "settings.json", "JSON object")]
    [InlineData(null, null, """{"servicesUrl": "http://exa""", "settings.json", "not valid JSON")]
    public void An_unusable_address_is_refused_saying_where_it_came_from(string? cli, string? env, string? file, string source, string why)
    {
        var e = Assert.Throws<ServicesSettingsException>(() => Resolve(cli, env, file));
        Assert.Contains(source, e.Message);
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain("hunter2", e.Message);
    }

    [Fact]
    public void Without_a_data_folder_the_file_is_not_looked_for()
        => Assert.Null(ServicesSettings.Resolve(null, _ => null, dataDir: null));
}
