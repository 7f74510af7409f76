using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;

namespace Twirlix.Game.Presentation.Shop;

/// <summary>
/// Shows on the tab bar which tab is open: while the shop is out, a bright frame sits on the open tab and a bar
/// lights its top edge. With the shop closed no tab is marked.
/// </summary>
public sealed class TabMarker : Component
{
    public ShopManager SM = null!;

    /// <summary>Each tab with the page it opens.</summary>
    public (Button Tab, PanelGroup Page)[] Tabs = [];

    public Image Frame = null!;
    public Image Bar = null!;

    /// <summary>The open tab's index, or -1 while the shop is closed.</summary>
    public int Open { get; private set; } = -1;

    /// <summary>A frame and a bar sized to tabs of <paramref name="tabSize"/>, hidden, under <paramref name="tabBar"/>, drawn into <paramref name="art"/>.</summary>
    public static TabMarker AddTo(GameObject tabBar, Vector2 tabSize, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(tabBar);
        var scene = tabBar.Scene;
        var root = scene.CreateObject("TabMarker", tabBar);
        var marker = root.AddComponent<TabMarker>();
        var frameSize = tabSize + new Vector2(6f, 6f);
        marker.Frame = Graphic(scene, root, "Frame", frameSize, art.Frame(frameSize.X, frameSize.Y, 18f, ArtColors.Hex(0xFFF4C8), 4f));
        var barSize = new Vector2(tabSize.X - 24f, 8f);
        marker.Bar = Graphic(scene, root, "Bar", barSize, art.Panel(barSize.X, barSize.Y, 3f, ArtColors.Gold));
        marker.Show(-1);
        return marker;
    }

    /// <summary>Which tab is open now: the one whose page is shown while the shop is not closed; -1 otherwise.</summary>
    public int Find()
    {
        if (SM.panelState == PanelState.CLOSED)
        {
            return -1;
        }

        for (int i = 0; i < Tabs.Length; i++)
        {
            var page = Tabs[i].Page;
            if (page.Alpha > 0f && page.BlocksRaycasts)
            {
                return i;
            }
        }

        return -1;
    }

    protected override void Update() => Show(Find());

    private static Image Graphic(SceneGraph scene, GameObject parent, string name, Vector2 size, Sprite sprite)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectPlacement>().Size = size;
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    private void Show(int open)
    {
        Open = open;
        bool shown = open >= 0;
        if (Frame.GameObject.ActiveSelf != shown)
        {
            Frame.GameObject.SetActive(shown);
            Bar.GameObject.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        var tab = Tabs[open].Tab.Transform.Position;
        Frame.Transform.Position = tab;
        Bar.Transform.Position = tab + new Vector3(0f, (Frame.Rect.Size.Y / 2f) - 2f, 0f);
    }
}
