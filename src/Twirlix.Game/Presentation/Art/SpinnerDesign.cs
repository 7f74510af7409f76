using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Art;

/// <summary>One figure of the collection: its plan, its number of lobes and its colours.</summary>
public sealed record SpinnerDesign(string Name, SpinnerStyle Style, int Lobes, Color Body, Color Accent, Color Cap);
