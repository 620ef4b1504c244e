using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>The parts of a built news popup that the UI controller holds on to.</summary>
public sealed record NewsPopup(RectTransform Root, Text Message, Image Picture, Button Close);
