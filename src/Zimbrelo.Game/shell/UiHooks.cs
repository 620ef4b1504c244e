using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>Finds the shared UI among the loaded scenes; null while "UI" is not loaded.</summary>
public static class UiHooks
{
    public static IUiHooks? Find() => EngineObject.FindObjectOfType<IUiHooks>();

    public static bool Present => Find() is not null;
}
