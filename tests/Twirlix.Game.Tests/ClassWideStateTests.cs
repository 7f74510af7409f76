using System.Reflection;
using System.Runtime.CompilerServices;
using Twirlix.Engine;
using Twirlix.Game.Scene;

namespace Twirlix.Game.Tests;

/// <summary>
/// Class-wide state that can change makes two scenes in one process share what each should own, and keeps the game's
/// tests from running side by side. What is left of it is listed here, to shrink; a new one fails this test.
/// </summary>
public class ClassWideStateTests
{
    // The rules' shared fields, the find-or-create accessors' instances, the upgrade rows (whose levels and prices
    // change) and a repair hook of the store keep their class-wide form for now.
    private static readonly string[] Known =
    [
        "Twirlix.Engine.Storage.SqlitePreferenceStore.RepairStep",
        "Twirlix.Game.Ads.HttpGetJson.instance",
        "Twirlix.Game.Ads.ReadJsonSetId.instance",
        "Twirlix.Game.Play.GameController.COINS",
        "Twirlix.Game.Play.GameController.GameState",
        "Twirlix.Game.Play.GameController.litterCONIS",
        "Twirlix.Game.Play.GameController.multiplier",
        "Twirlix.Game.Play.SpinnerControl.SkillDouble",
        "Twirlix.Game.Play.SpinnerControl.SkillDoubleRandim",
        "Twirlix.Game.Play.SpinnerControl.angularVelocity",
        "Twirlix.Game.Play.SpinnerControl.bestSpinAmount",
        "Twirlix.Game.Play.SpinnerControl.canSpin",
        "Twirlix.Game.Play.SpinnerControl.gameoverSet",
        "Twirlix.Game.Play.SpinnerControl.spinCounter",
        "Twirlix.Game.Play.SpinnerControl.swipesLeft",
        "Twirlix.Game.Presentation.Sharing.Settings.instance",
        "Twirlix.Game.Progression.RestlessEarningManager.offlineEarningPanelActive",
        "Twirlix.Game.Progression.SpinnerShopManager.spinnerLevel",
        "Twirlix.Game.Progression.Upgrades.Grease",
        "Twirlix.Game.Progression.Upgrades.Restless",
        "Twirlix.Game.Progression.Upgrades.Speed",
        "Twirlix.Game.SavedState.CompareTime.instance",
    ];

    [Fact]
    public void No_new_class_wide_mutable_state_in_the_game_or_the_engine()
    {
        var found = new[] { typeof(GameScene).Assembly, typeof(GameEngine).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && (!f.IsInitOnly || HoldsChangeableState(f.FieldType)))
                .Select(f => $"{t.FullName}.{Named(f)}"))
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(Known.SequenceEqual(found), "class-wide state that can change:\n" + string.Join("\n", found.Except(Known)) + "\nno longer there:\n" + string.Join("\n", Known.Except(found)));
    }

    // An auto-property's backing field stands for the property.
    private static string Named(FieldInfo field) =>
        field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)] : field.Name;

    /// <summary>A class of ours whose instances can be changed: a row held in a read-only field is still shared state.</summary>
    private static bool HoldsChangeableState(Type type) =>
        type.IsClass && type.Namespace?.StartsWith("Twirlix", StringComparison.Ordinal) == true &&
        (type.GetProperties(BindingFlags.Instance | BindingFlags.Public).Any(p => p.SetMethod is { IsPublic: true } setter && !setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit)))
         || type.GetFields(BindingFlags.Instance | BindingFlags.Public).Any(f => !f.IsInitOnly));
}
