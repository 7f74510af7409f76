using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Shop;

/// <summary>
/// The texts of one upgrade's shop page; <see cref="Note"/> only for an upgrade with a note line. At the highest level
/// the buy control shows <see cref="Maxed"/> in place of <see cref="ForSale"/> (its label, coin and price) and takes no press.
/// </summary>
public sealed record UpgradeTexts(Text Level, Text Actual, Text Next, Text Price, Text? Note, Button? Buy = null, Text? Maxed = null, IReadOnlyList<GameObject>? ForSale = null);
