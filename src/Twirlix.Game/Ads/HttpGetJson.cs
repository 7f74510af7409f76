using System.Collections;
using Twirlix.Engine.Net;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;

namespace Twirlix.Game.Ads;

/// <summary>
/// Downloads the ad configuration document and hands its text, unparsed, to <see cref="ReadJsonSetId"/>.
/// The first attempt goes to the primary server; any failure switches to the fallback for good and tries again,
/// without a limit, until an attempt succeeds.
/// </summary>
public sealed class HttpGetJson : Component
{
    public const string RetryLine = "'=====================超时这里换个网址重新请求======================='";

    public static HttpGetJson? instance;

    /// <summary>The URL the next attempt requests.</summary>
    public string address;

    /// <summary>
    /// The pause before a retry. A failure that comes back at once (a refused connection) would otherwise retry
    /// in every frame for as long as the servers are down.
    /// </summary>
    public float retryPauseSeconds = 1f;

    private AdEndpoints _endpoints;

    public HttpGetJson()
    {
        _endpoints = AdEndpoints.FromEnvironment();
        address = _endpoints.Primary;
    }

    /// <summary>The two servers; setting them starts again at the primary.</summary>
    public AdEndpoints Endpoints
    {
        get => _endpoints;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _endpoints = value;
            address = value.Primary;
        }
    }

    internal static void ResetShared() => instance = null;

    /// <summary>The scene's HttpGetJson, found or created on first use.</summary>
    public static HttpGetJson Instance(SceneGraph scene) => SingleInstance.FindOrCreate(ref instance, scene);

    /// <summary>One download attempt; it ends only once an attempt (this one or a retry it waits for) has succeeded.</summary>
    public IEnumerator HttpGetJsonFun()
    {
        HttpGetRequest request = HttpGetRequest.Send(address);
        try
        {
            yield return Wait.ForCondition(() => request.IsDone);
            if (request.IsHttpError || request.IsNetworkError)
            {
                Log.Error(request.Error + "\n" + request.Text);
                Log.Info(RetryLine);
                address = _endpoints.Fallback;

                // Released before the retry, so a long chain of failures holds no open requests.
                request.Dispose();
                if (retryPauseSeconds > 0f)
                {
                    yield return Wait.ForSeconds(retryPauseSeconds);
                }

                yield return HttpGetJsonFun();
                yield break;
            }

            ReadJsonSetId.Instance(Scene).jsonTxt = request.Text;
        }
        finally
        {
            request.Dispose();
        }
    }
}
