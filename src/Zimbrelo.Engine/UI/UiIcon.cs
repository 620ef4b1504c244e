namespace Zimbrelo.Engine.UI;

/// <summary>The pictograms the painter can draw.</summary>
public enum UiIcon { Pause, Play, Back, Close, Camera, Trophy, Orange, Gear, Help, Record, Check, ChevronDown, Restart }
