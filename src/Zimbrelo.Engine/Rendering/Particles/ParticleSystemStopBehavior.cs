namespace Zimbrelo.Engine.Rendering.Particles;

/// <summary>What Stop does to the particles already out.</summary>
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
