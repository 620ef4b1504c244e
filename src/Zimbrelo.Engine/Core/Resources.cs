namespace Zimbrelo.Engine;

/// <summary>Loads resources by path as game code calls it.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => GameHost.Current.Resources.Load<T>(path);
}
