/*
 * Checks that a popup stack and the panel groups of its popups stay in step, whichever side is
 * changed. Card builds a popup with its group and dim and registers it with the stack; the tests
 * then write to the group or call Open, Close and CloseTop, and read the other side. xUnit creates
 * a new instance per test case, so scene and stack start afresh each time.
 */
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests.UI;

public class PopupsTests
{
    private readonly EngineFixture _f = new();
    private readonly Popups _stack;

    public PopupsTests() => _stack = _f.Scene.CreateObject<Popups>("popups");

    [Fact]
    public void Showing_a_popups_group_from_outside_opens_it_on_top_with_its_dim_and_hiding_it_closes_it()
    {
        var (card, group, dim) = Card("card", 0.6f);
        var (other, otherGroup, otherDim) = Card("other", 0.8f);

        // The way the game's controllers show a panel: its values, one by one.
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
        Assert.Same(card, _stack.Top);
        // The test never sets Interactable; it is true because showing the group made the stack
        // open the popup.
        Assert.True(group.Interactable);
        Assert.Equal(0.6f, dim.Color.A);
        Assert.True(dim.RaycastTarget);

        _stack.Open(other);
        Assert.Same(other, _stack.Top);
        Assert.True(otherGroup.IsShown);
        Assert.Equal(0.8f, otherDim.Color.A);

        group.Alpha = 0f;
        // Card lies under other here, so its entry leaves the stack from below the top.
        Assert.Equal([other], _stack.OpenPopups);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(0f, dim.Color.A);
        Assert.False(dim.RaycastTarget);
    }

    [Fact]
    public void A_popup_starts_closed_and_hidden_and_opening_twice_keeps_one_entry()
    {
        var (card, group, dim) = Card("card", 0.5f);

        Assert.Null(_stack.Top);
        Assert.False(group.IsShown);
        Assert.False(group.Interactable);
        Assert.False(dim.RaycastTarget);

        // Had the second Open added an entry, one Close would leave the other behind.
        _stack.Open(card);
        _stack.Open(card);
        _stack.Close(card);

        Assert.Empty(_stack.OpenPopups);
    }

    /// <summary>
    /// A top popup without a dismiss callback makes CloseTop return false, and the popup below it
    /// is not tried instead.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void CloseTop_dismisses_only_the_top_popup_that_can_be_dismissed(bool topDismissable, int dismissed)
    {
        int lowerDismissed = 0;
        int topDismissed = 0;
        var (lower, _, _) = Card("lower", 1f, () => lowerDismissed++);
        var (top, _, _) = Card("top", 1f, topDismissable ? () => topDismissed++ : null);
        _stack.Open(lower);
        _stack.Open(top);

        bool result = _stack.CloseTop();

        Assert.Equal(topDismissable, result);
        Assert.Equal(dismissed, topDismissed);
        Assert.Equal(0, lowerDismissed);
    }

    [Fact]
    public void Destroying_an_open_popup_takes_it_off_the_stack()
    {
        var (card, _, _) = Card("card", 1f);
        _stack.Open(card);

        _f.Scene.Destroy(card.GameObject);
        _f.Tick();

        Assert.Null(_stack.Top);
    }

    private (Popup Popup, PanelGroup Group, Image Dim) Card(string name, float dimAlpha, Action? dismiss = null)
    {
        var obj = _f.Scene.CreateObject(name);
        var group = obj.AddComponent<PanelGroup>();
        var dim = _f.Scene.CreateObject<Image>("dim", obj);
        return (_stack.Add(obj, group, dim, dimAlpha, dismiss), group, dim);
    }
}
