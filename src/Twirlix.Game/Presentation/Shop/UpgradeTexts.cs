using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Shop;

/// <summary>The texts of one upgrade's shop page; <see cref="Note"/> only for an upgrade with a note line.</summary>
public sealed record UpgradeTexts(Text Level, Text Actual, Text Next, Text Price, Text? Note);
