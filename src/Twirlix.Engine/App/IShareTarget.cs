namespace Twirlix.Engine.App;

/// <summary>The platform's share sheet: offers a saved picture, with a line of text, to whatever the player sends it with.</summary>
public interface IShareTarget
{
    void Share(SharedPicture picture);
}
