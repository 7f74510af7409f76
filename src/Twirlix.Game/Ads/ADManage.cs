using System.Collections;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Ads;

/// <summary>
/// Records the visit day at start. <see cref="Init"/>, which only the scene or the host starts, downloads the ad
/// configuration, hands the ids to "Canvas" and logs the end of each of its three steps. Once the ids
/// are handed over the document is let go; one that gave no ids stays in jsonTxt, for a look at what came.
/// </summary>
public sealed class ADManage : Component
{
    public HttpGetJson? httpGetJsonIns;
    public ReadJsonSetId? readJsonSetIdIns;

    protected override void Start() => SaveLastTime();

    public void SaveLastTime() => VisitDayLog.SaveLastTime(Engine.Services.Preferences, Engine.Clock);

    /// <summary>The ad start-up sequence; start it with <see cref="Component.StartSequence"/>.</summary>
    public IEnumerator Init()
    {
        yield return Wait.ForSeconds(0.001f);
        httpGetJsonIns = HttpGetJson.Instance(Scene);
        yield return httpGetJsonIns.HttpGetJsonFun();
        Log.Info("\u201Cinit1 finish\u201C");

        yield return Wait.ForSeconds(0.001f);
        readJsonSetIdIns = ReadJsonSetId.Instance(Scene);
        try
        {
            readJsonSetIdIns.ReadJsonEndSetIdFun();
        }
        finally
        {
            readJsonSetIdIns.ReleaseParse();
        }

        readJsonSetIdIns.ReleaseDocument();

        Log.Info("\u201Cinit2 finish\u201C");

        yield return Wait.ForSeconds(0.001f);
        Log.Info("\u201Cinit3 finish\u201C");
    }
}
