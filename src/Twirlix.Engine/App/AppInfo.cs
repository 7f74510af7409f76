namespace Twirlix.Engine.App;

/// <summary>Facts about the build and the place it runs.</summary>
public sealed record AppInfo
{
    public string Identifier { get; init; } = "com.twirlix.game";

    public string CompanyName { get; init; } = "Twirlix";

    /// <summary>True inside a development editor, where platform features such as the share sheet are skipped.</summary>
    public bool IsEditor { get; init; }

    /// <summary>The folder for saves, screenshots and the log.</summary>
    public string PersistentDataPath { get; init; } = "";
}
