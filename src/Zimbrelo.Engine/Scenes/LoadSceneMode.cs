/*
 * Chooses whether a load first unloads the loaded scenes or keeps them.
 */
namespace Zimbrelo.Engine;

public enum LoadSceneMode { Single, Additive }
