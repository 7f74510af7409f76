using System.Globalization;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Presentation.Stats;

/// <summary>The words of the statistics page and of the run's curve on the game-over card, and how its numbers read.</summary>
public static class StatsTexts
{
    public const string Tab = "统计";
    public const string Overview = "总览";
    public const string Charts = "图表";
    public const string Recent = "最近20局";
    public const string TotalsTitle = "总计";
    public const string TotalsLeft = "总局数\n总转数\n游戏时间\n离线时间";
    public const string TotalsRight = "赚取金币\n花费金币\n每分钟金币\n离线收入";
    public const string BestsTitle = "最佳";
    public const string BestSpins = "最多转数";
    public const string BestPay = "最多金币";
    public const string PeakSpeed = "最高转速";
    public const string SessionTitle = "本次与上次";
    public const string SessionRows = "局数\n转数\n金币\n时长\n每分钟金币";
    public const string ThisSession = "本次";
    public const string LastSession = "上次";
    public const string CoinsPerMinute = "每分钟金币";
    public const string SpinsPerRun = "每局转数 · 最近50局";
    public const string RunColumn = "局";
    public const string SpinsColumn = "转数";
    public const string PayColumn = "金币";
    public const string LengthColumn = "时长";
    public const string Average = "平均";
    public const string NoRuns = "还没有记录，转一局吧！";
    public const string None = "—";
    public const string PlayTime = "游戏时间";
    public const string Peak = "最高";

    public static string Note(RecordState state, int skipped, long folded)
    {
        string note = state switch
        {
            RecordState.Newer => "统计记录来自更新版本的游戏，这里无法显示。",
            RecordState.SetAside => "旧的统计记录已损坏，已另存；从现在起重新记录。",
            RecordState.Unavailable => "统计记录无法打开，本次游戏只记在内存里。",
            _ => "",
        };
        if (skipped > 0)
        {
            note += (note.Length > 0 ? "\n" : "") + $"有{skipped.ToString(CultureInfo.InvariantCulture)}条记录数值不合理，未计入。";
        }

        if (folded > 0 && note.Length == 0)
        {
            note = $"更早的{folded.ToString(CultureInfo.InvariantCulture)}局按天合计，表里只列最近的。";
        }

        return note;
    }

    /// <summary>A count or amount in the game's number form; sums past 32 bits read at the largest.</summary>
    public static string Number(long value) => TextManager.Abbreviate((int)Math.Clamp(value, int.MinValue, int.MaxValue));

    public static string Speed(int figure) => figure.ToString(CultureInfo.InvariantCulture) + " /分";

    /// <summary>A length of play: seconds, minutes and seconds, or hours and minutes.</summary>
    public static string Duration(long milliseconds)
    {
        long seconds = Math.Max(0, milliseconds) / 1000;
        if (seconds < 60)
        {
            return seconds.ToString(CultureInfo.InvariantCulture) + "秒";
        }

        if (seconds < 3600)
        {
            return (seconds / 60).ToString(CultureInfo.InvariantCulture) + "分" + (seconds % 60).ToString(CultureInfo.InvariantCulture) + "秒";
        }

        return (seconds / 3600).ToString(CultureInfo.InvariantCulture) + "小时" + (seconds % 3600 / 60).ToString(CultureInfo.InvariantCulture) + "分";
    }

    /// <summary>Coins per minute of play, or a dash when nothing was played.</summary>
    public static string PerMinute(long coins, long playMs) => playMs <= 0 ? None : Number(PerMinuteValue(coins, playMs));

    public static long PerMinuteValue(long coins, long playMs) => playMs <= 0 ? 0 : (long)(coins / (playMs / 60000.0));
}
