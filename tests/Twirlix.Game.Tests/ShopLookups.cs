using Twirlix.Engine.Audio;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Tests;

/// <summary>What the shop tests look at in the scene: arrows, spinner overlays and how often a clip started.</summary>
public static class ShopLookups
{
    public static Image Arrow(this GameFixture game, GameObject tab) => tab.GetChild(1).RequireComponent<Image>();

    public static Image Overlay(this GameFixture game, int i) => game.Scene.Shop.Spinners.Manager.GameObject.GetChild(i).GetChild(1).RequireComponent<Image>();

    /// <summary>Whether spinner <paramref name="i"/>'s overlay still holds its own button, that is, the spinner is locked.</summary>
    public static bool IsLocked(this GameFixture game, int i) => game.Scene.Shop.Spinners.Manager.GameObject.GetChild(i).GetChild(1).GetComponent<Button>() is not null;

    public static int Plays(this GameFixture game, string clip) => game.Audio.EventsFor(clip).Count(e => e.Action == AudioEvent.Play);
}
