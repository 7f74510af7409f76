namespace Twirlix.Game.Tests.Presentation.Texts;

/// <summary>
/// The fixed texts, character by character, as code points written out here: a test that compared a text with the
/// constant it comes from would pass over a wrong character in that constant.
/// </summary>
public class LiteralTextTests
{
    public static TheoryData<string, int[]> Texts() => new()
    {
        // ヽ(✿ﾟ▽ﾟ)ノ, line feed, space, 连, tab, 击！
        { "combo", [0x30FD, 0x28, 0x273F, 0xFF9F, 0x25BD, 0xFF9F, 0x29, 0x30CE, 0x0A, 0x20, 0x8FDE, 0x09, 0x51FB, 0xFF01] },
        // 润滑轴承等级 (1)
        { "grease", [0x6DA6, 0x6ED1, 0x8F74, 0x627F, 0x7B49, 0x7EA7, 0x20, 0x28, 0x31, 0x29] },
        // 离线挂机等级 (1)
        { "restless", [0x79BB, 0x7EBF, 0x6302, 0x673A, 0x7B49, 0x7EA7, 0x20, 0x28, 0x31, 0x29] },
        // 离线赚取 1 枚硬币, line feed, 每分钟!
        { "per minute", [0x79BB, 0x7EBF, 0x8D5A, 0x53D6, 0x20, 0x31, 0x20, 0x679A, 0x786C, 0x5E01, 0x2C, 0x0A, 0x6BCF, 0x5206, 0x949F, 0x21] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Fixed_texts_show_exactly_their_code_points(string which, int[] codePoints)
    {
        var game = new GameFixture();
        game.Scene.Messages.BroadcastComboMessage();
        game.Tick();

        string shown = which switch
        {
            "combo" => game.Scene.Combo.Text.Value,
            "grease" => game.Scene.TM.GreaseLevelText.Value,
            "restless" => game.Scene.TM.RestlessLevelText.Value,
            _ => game.Scene.TM.EarnEachMinuteText.Value,
        };

        Assert.Equal(codePoints, shown.EnumerateRunes().Select(r => r.Value).ToArray());
    }
}
