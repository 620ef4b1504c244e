/*
 * Scripts an online-services back end for tests: delegates and values set on it decide what each
 * call answers, and fetches are counted for later assertions. The defaults describe a back end
 * that is available, fetches and activates, so a test replaces only the step it wants to go
 * differently.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Game.Tests.Services;

/// <summary>Online services whose every answer a test sets: the dependency check, the fetch, its information, the activation and pushed messages.</summary>
internal sealed class FakeOnlineServices : IOnlineServices
{
    public sealed class Config : IRemoteConfig
    {
        public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
        public Func<ServiceTask> Fetch { get; set; } = () => ServiceTask.CompletedTask;
        public Func<ServiceTask<bool>> Activate { get; set; } = () => ServiceTask<bool>.FromResult(true);
        public ConfigInfo Info { get; set; } = new(FetchStatus.Success, FetchFailureReason.Unknown, new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc), DateTime.MinValue);
        public int Fetches { get; private set; }

        public void SetDefaults(IReadOnlyDictionary<string, string> defaults) => throw new InvalidOperationException("a server's missing keys read empty");

        public ServiceTask FetchAsync(TimeSpan cacheExpiration)
        {
            // The check comes before the count, so a fetch that allows any cached age throws here
            // and is not counted.
            Assert.Equal(TimeSpan.Zero, cacheExpiration);
            Fetches++;
            return Fetch();
        }

        public ServiceTask<bool> ActivateAsync() => Activate();

        /// <summary>
        /// A key missing from Values still reads as an answer from the server, with empty text and
        /// the Remote source, rather than as a default.
        /// </summary>
        public ConfigValue GetValue(string key) => new(Values.GetValueOrDefault(key, ""), ConfigValueSource.Remote);

        public IReadOnlyCollection<string> Keys => Values.Keys;
    }

    public sealed class Messages : MessagingBase
    {
        public void Push(RemoteMessage message) => Enqueue(message);
        public void PushToken(string token) => EnqueueToken(token);
    }

    public Func<ServiceTask<DependencyStatus>> Dependencies { get; set; } = () => ServiceTask<DependencyStatus>.FromResult(DependencyStatus.Available);
    public Config RemoteConfig { get; } = new();
    public Messages Messaging { get; } = new();
    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    /// <summary>
    /// The explicit implementations give the game the interfaces, while tests reach the settable
    /// Config and Messages through the same property names.
    /// </summary>
    IRemoteConfig IOnlineServices.RemoteConfig => RemoteConfig;
    IAnalytics IOnlineServices.Analytics { get; } = new LocalAnalytics(null, TimeProvider.System, new ServiceLog());
    ICloudMessaging IOnlineServices.Messaging => Messaging;

    public ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync() => Dependencies();

    public void Pump(Action<LogLevel, string> log) => Messaging.Dispatch(log);

    public void Dispose() { }
}
