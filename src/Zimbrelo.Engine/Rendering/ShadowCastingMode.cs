namespace Zimbrelo.Engine.Rendering;

/// <summary>Whether a renderer casts shadows (kept for content; the desktop renderer draws no shadow maps).</summary>
public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }
