using System.Collections;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Net;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;

namespace Twirlix.Game.Ads;

/// <summary>
/// Downloads the ad configuration document and hands its text, unparsed, to <see cref="ReadJsonSetId"/>, with
/// the document already parsed off the frame loop beside it. The first attempt goes to the primary server; any
/// failure switches to the fallback for good and tries again, without a limit, until an attempt succeeds. The
/// retries back off: 1 s before the first, doubling to a ceiling of 5 minutes, so servers that stay down cost
/// a few log lines an hour. A body over the size limit is a failure like any other.
/// </summary>
public sealed class HttpGetJson : Component
{
    public const string RetryLine = "'=====================超时这里换个网址重新请求======================='";

    /// <summary>The URL the next attempt requests.</summary>
    public string address;

    /// <summary>The pause before the first retry; each further failure doubles it.</summary>
    public float firstRetryPauseSeconds = 1f;

    /// <summary>The longest pause between two attempts.</summary>
    public float maxRetryPauseSeconds = 300f;

    /// <summary>The largest document accepted; a real one is a few hundred bytes.</summary>
    public int maxBodyBytes = HttpGetRequest.DefaultMaxBodyBytes;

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

    /// <summary>The scene's HttpGetJson, found or created on first use.</summary>
    public static HttpGetJson Instance(SceneGraph scene) => SingleInstance.FindOrCreate<HttpGetJson>(scene);

    /// <summary>One download attempt; it ends only once an attempt (this one or a retry it waits for) has succeeded.</summary>
    public IEnumerator HttpGetJsonFun() => Attempt(failuresBefore: 0);

    /// <summary>The pause before the next attempt after <paramref name="failures"/> failed ones in a row.</summary>
    public float RetryPauseSeconds(int failures)
    {
        if (failures <= 0 || firstRetryPauseSeconds <= 0f)
        {
            return 0f;
        }

        // The exponent is capped so a day of failures cannot overflow the doubling.
        double pause = firstRetryPauseSeconds * Math.Pow(2, Math.Min(failures - 1, 30));
        return (float)Math.Min(pause, Math.Max(maxRetryPauseSeconds, firstRetryPauseSeconds));
    }

    private IEnumerator Attempt(int failuresBefore)
    {
        HttpGetRequest request = HttpGetRequest.Send(address, maxBodyBytes);
        try
        {
            yield return Wait.ForCondition(() => request.IsDone);
            if (request.IsHttpError || request.IsNetworkError)
            {
                // An error page can be large: the line keeps its start and says how long it was.
                Log.Error(request.Error + "\n" + LogText.Excerpt(request.Text));
                Log.Info(RetryLine);
                address = _endpoints.Fallback;

                // Released before the retry, so a long chain of failures holds no open requests or bodies.
                request.Dispose();
                float pause = RetryPauseSeconds(failuresBefore + 1);
                if (pause > 0f)
                {
                    yield return Wait.ForSeconds(pause);
                }

                yield return Attempt(failuresBefore + 1);
                yield break;
            }

            string text = request.Text;
            request.Dispose();
            var reader = ReadJsonSetId.Instance(Scene);
            reader.jsonTxt = text;

            // Parsed on the thread pool: a document near the size limit would hold up frames on the frame loop.
            (string app, string company) = (Engine.App.Identifier, Engine.App.CompanyName);
            var parse = Task.Run(() => AdDocument.Read(text, app, company));
            yield return Wait.ForCondition(() => parse.IsCompleted);
            reader.TakeParsed(text, parse.Result);
        }
        finally
        {
            request.Dispose();
        }
    }
}
