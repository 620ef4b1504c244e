namespace Zimbrelo.Engine;

internal enum StoredKind { Int = 0, Float = 1, String = 2 }

/// <summary>One stored value with its kind; reading a key as another kind gives the default.</summary>
internal readonly record struct StoredValue(StoredKind Kind, long Int, double Float, string? Text);
