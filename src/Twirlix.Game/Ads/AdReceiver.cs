using Twirlix.Engine.Scene;

namespace Twirlix.Game.Ads;

/// <summary>The receiver of "SetId" on "Canvas". This build shows no adverts: it keeps the ids and logs them.</summary>
public sealed class AdReceiver : Component
{
    public ADTYPE? Received { get; private set; }

    public int ReceivedCount { get; private set; }

    public void SetId(ADTYPE ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        Received = ids;
        ReceivedCount++;
        Log.Info("ad unit ids: " + ids);
    }
}
