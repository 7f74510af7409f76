using System.Globalization;
using Twirlix.Engine.Storage;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>What the toasts, the import card and the notices say.</summary>
public static class FeedbackTexts
{
    public const string Export = "导出";
    public const string ImportHint = "导入存档：把存档文件拖到窗口上";
    public const string StoreLinkCopied = "无法打开商店页面\n链接已复制到剪贴板";
    public const string ScreenshotFailed = "截图未能保存";
    public const string ExportFailed = "存档未能导出";
    public const string ImportTitle = "导入存档";
    public const string ImportQuestion = "用这个存档替换当前进度？\n当前进度会先备份";
    public const string ImportConfirm = "替换";
    public const string ImportCancel = "取消";
    public const string ImportDone = "存档已导入";
    public const string ImportCancelled = "未导入，进度没有改变";
    public const string ImportFailed = "存档未能导入：无法写入当前存档\n进度没有改变";

    public static string StoreLinkShown(string link) => "无法打开商店页面\n" + link;

    public static string ScreenshotSaved(string fileName, bool copied) =>
        "截图已保存：" + fileName + (copied ? "\n完整路径已复制到剪贴板" : "");

    public static string Exported(string path, bool copied) =>
        "存档已导出\n" + Path.GetFileName(path) + (copied ? "\n完整路径已复制到剪贴板" : "\n" + Path.GetDirectoryName(path));

    /// <summary>What a dropped save holds, in the game's own words.</summary>
    /// <remarks>Levels read as the shop shows them (a level never saved is the first); the factor is 2 to the saved multiplier.</remarks>
    public static string Summary(SaveSummary s, DateTimeOffset exportedAt, int spinnerCount)
    {
        string factor = MathF.Pow(2f, Math.Clamp(s.Multiplier, 0, 127)).ToString("G7", CultureInfo.InvariantCulture);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"导出于 {exportedAt:yyyy-MM-dd HH:mm}\n金币 {TextManager.Abbreviate(s.Coins)}    倍数 x{factor}\n速度 {Level(s.SpeedLevel)}级  润滑 {Level(s.GreaseLevel)}级  离线 {Level(s.RestlessLevel)}级\n陀螺 {s.UnlockedSpinners}/{spinnerCount} 已解锁  最佳 {s.BestSpins}转");
    }

    private static int Level(int saved) => Math.Max(1, saved);

    /// <summary>The line on the import card that names the values brought into range.</summary>
    public static string Adjusted(IReadOnlyCollection<SaveAdjustment> adjustments)
    {
        ArgumentNullException.ThrowIfNull(adjustments);
        return "超出的数已改回可用：" + string.Join("、", adjustments.Select(a => a.Key switch
        {
            "COINS" => "金币",
            "MULTIPLIER" => "倍数",
            "BESTSPINAMOUNT" => "最佳",
            "SPEEDLEVEL" => "速度",
            "GREASELEVEL" => "润滑",
            "RESTLESSLEVEL" => "离线",
            "EXITDATETIME" => "离开时间",
            _ => a.Key,
        }));
    }

    /// <summary>Why a dropped file was not taken; nothing was changed.</summary>
    public static string Refused(SaveFileProblem problem) => problem switch
    {
        SaveFileProblem.NewerFormat => "这个存档来自更新版本的游戏，无法导入\n进度没有改变",
        SaveFileProblem.Damaged => "这个存档已损坏，无法导入\n进度没有改变",
        SaveFileProblem.Unreadable => "无法读取这个文件\n进度没有改变",
        _ => "这不是 Twirlix 的存档\n进度没有改变",
    };
}
