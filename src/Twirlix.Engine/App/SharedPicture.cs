namespace Twirlix.Engine.App;

/// <summary>A picture file to share, its media type, the text that goes with it and a subject line.</summary>
public sealed record SharedPicture(string Location, string MediaType, string Text, string Subject);
