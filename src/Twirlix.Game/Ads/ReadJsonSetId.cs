using Twirlix.Engine.Scene;

namespace Twirlix.Game.Ads;

/// <summary>
/// Picks this application's five ad unit ids out of the downloaded document, at
/// document[application identifier][company name][key], and sends them to "Canvas" as "SetId".
/// </summary>
public sealed class ReadJsonSetId : Component
{
    /// <summary>The ad configuration document, written by the download.</summary>
    public string? jsonTxt;

    // The download's reading of jsonTxt, made off the frame loop; used only while jsonTxt is that very text.
    private string? _parsedText;
    private AdDocument? _parsed;

    /// <summary>The scene's ReadJsonSetId, found or created on first use.</summary>
    public static ReadJsonSetId Instance(SceneGraph scene) => SingleInstance.FindOrCreate<ReadJsonSetId>(scene);

    /// <summary>
    /// A missing member or an array on the way gives "" for that id; a string, number, bool or null where an object
    /// should be, or a text that holds no JSON object or array, is an error and nothing is sent.
    /// </summary>
    public void ReadJsonEndSetIdFun()
    {
        string text = jsonTxt ?? "";
        AdDocument document = ReferenceEquals(text, _parsedText) && _parsed is { } parsed
            ? parsed
            : AdDocument.Read(text, Engine.App.Identifier, Engine.App.CompanyName);
        var ids = document.Ids;
        SetId(ids[0], ids[1], ids[2], ids[3], ids[4]);
    }

    /// <summary>Keeps the download's reading of <paramref name="text"/>, if that is still the document held.</summary>
    internal void TakeParsed(string text, AdDocument parsed)
    {
        if (ReferenceEquals(jsonTxt, text))
        {
            _parsedText = text;
            _parsed = parsed;
        }
    }

    /// <summary>Lets go of the document once the ids are out, so a large one is not kept for the session.</summary>
    internal void ReleaseDocument()
    {
        jsonTxt = null;
        ReleaseParse();
    }

    /// <summary>Lets go of the reading, which is of no use once the ids are out.</summary>
    internal void ReleaseParse()
    {
        _parsedText = null;
        _parsed = null;
    }

    public void SetId(string banner, string intersititial, string reward, string full, string start)
    {
        var canvas = Scene.FindRequired("Canvas");
        var ids = new ADTYPE
        {
            banner = banner,
            intersititial = intersititial,
            reward = reward,
            full = full,
            start = start,
        };
        canvas.SendMessage("SetId", ids);
    }
}
