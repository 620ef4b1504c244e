using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using static Zimbrelo.Game.GamePalette;

namespace Zimbrelo.Game;

/// <summary>
/// Builds the "Loja" on the shop canvas: a card of nine item tiles (the plain suit, five costumes, the mask, the
/// sash and the bag of oranges), each a <see cref="ButtonLevel"/> named after the operation it calls; the costumes
/// whose feature names are remote flags show or hide at every opening.
/// </summary>
public static class ShopBuilder
{
    /// <summary>Button name, label, remote feature name, swatch colours (main, accent), the operation.</summary>
    public static (string name, string label, string feature, Color main, Color accent, Action<UIController> press)[] Items { get; } =
    [
        ("ShoppingDefaultSuitButtonPressed", "Terno", "Terno", new(0.13f, 0.16f, 0.25f), new(0.85f, 0.1f, 0.12f), static u => u.ShoppingDefaultSuitButtonPressed()),
        ("ShoppingMelvarButtonPressed", "Melvar", FirebaseController.TrovelMelvarKey, new(0.14f, 0.32f, 0.86f), new(1f, 0.84f, 0.12f), static u => u.ShoppingMelvarButtonPressed()),
        ("ShoppingJokerButtonPressed", "Palhaço", "Joker", new(0.52f, 0.2f, 0.72f), new(0.2f, 0.85f, 0.3f), static u => u.ShoppingJokerButtonPressed()),
        ("ShoppingMelvarLoveButtonPressed", "Melvar Love", FirebaseController.MelvarLoveKey, new(1f, 0.58f, 0.78f), new(0.88f, 0.08f, 0.25f), static u => u.ShoppingMelvarLoveButtonPressed()),
        ("ShoppingMelhorOsvilButtonPressed", "Melhor Osvil", FirebaseController.MelhorOsvilKey, new(1f, 0.86f, 0.08f), new(0.05f, 0.55f, 0.25f), static u => u.ShoppingMelhorOsvilButtonPressed()),
        ("ShoppingGadoButtonPressed", "Gado", FirebaseController.GadoDemaisKey, new(0.97f, 0.97f, 0.95f), new(0.1f, 0.09f, 0.09f), static u => u.ShoppingGadoButtonPressed()),
        ("ShoppingMaskButtonPressed", "Máscara", "Mask", new(0.55f, 0.75f, 0.95f), new(1f, 1f, 1f), static u => u.ShoppingMaskButtonPressed()),
        ("ShoppingSashButtonPressed", "Faixa", "Sash", new(0.05f, 0.6f, 0.25f), new(1f, 0.85f, 0.1f), static u => u.ShoppingSashButtonPressed()),
        ("ShoppingOrangeButtonPressed", "25 laranjas", "Oranges", new(0.96f, 0.52f, 0.09f), new(0.12f, 0.62f, 0.32f), static u => u.ShoppingOrangeButtonPressed()),
    ];

    public static void Build(UIController ui, Canvas canvas, UiTheme theme)
    {
        var panel = UiKit.Group("ShoppingPanel", canvas.transform, 1f);
        UiKit.Dimmer("ShoppingDimmer", panel, theme);
        var card = UiKit.Card("ShoppingCard", panel, theme, new Vector2(0, -20), new Vector2(1060, 1500));
        UiKit.Label("ShoppingTitle", card, "Loja", 84, Ink, new Vector2(0, 640), new Vector2(700, 120)).Fit(40, oneLine: true);
        var close = UiKit.Pill("ShoppingCavasHide", card, "", UiIcon.Close, Red, new Vector2(420, 640), new Vector2(120, 120), theme, ui.ShoppingCavasHide);

        var list = UiBuilder.CreateElement("ShoppingItems", card);
        list.Stretch();
        var shopping = list.gameObject.AddComponent<Shopping>();
        shopping.canvas = canvas;
        shopping.panel = panel.gameObject;
        ui.shopping = shopping;

        var buttons = new List<Button>(Items.Length + 1);
        for (var i = 0; i < Items.Length; i++)
        {
            var (name, label, feature, main, accent, press) = Items[i];
            var at = new Vector2((i % 3 - 1) * 330, 360 - i / 3 * 400);
            buttons.Add(Tile(list, name, label, feature, main, accent, at, theme, () => press(ui)));
        }
        buttons.Add(close);
        // An overlay over the avatar HUD: arrows walk the items, Enter takes one, Esc closes the shop.
        FocusGroup.AddTo(panel.gameObject, FocusLevel.Overlay, ui.ShoppingCavasHide, [.. buttons]);
        panel.gameObject.SetActive(false);
        canvas.enabled = false;
    }

    private static Button Tile(Transform parent, string name, string label, string feature, Color main, Color accent, Vector2 at, UiTheme theme, Action press)
    {
        // The tile itself is the item: a direct child of the list, as the shop asks its items to be.
        var tile = UiBuilder.CreateImage(name, parent, theme.panelSprite, new Color(0.7f, 0.7f, 0.72f), raycastTarget: true);
        tile.rectTransform.Place(at, new Vector2(300, 370));
        UIOutline.AddTo(tile.rectTransform, accent, 6f, 30f, 6);
        var button = tile.gameObject.AddComponent<MenuButton>();
        button.targetGraphic = tile;
        var swatch = UiBuilder.CreateImage("Swatch", tile.transform, MenuArt.Badge, main);
        swatch.rectTransform.Place(new Vector2(0, 50), new Vector2(200, 200));
        var stripe = UiBuilder.CreateImage("Accent", swatch.transform, theme.pillSprite, accent);
        stripe.rectTransform.Place(new Vector2(0, -10), new Vector2(150, 46));
        var text = UiKit.Label(name + "Label", tile.transform, label, 44, Ink, new Vector2(0, -125), new Vector2(280, 80));
        text.Fit(24, oneLine: true);
        var check = UiBuilder.CreateImage("Unlocked", tile.transform, MenuArt.Badge, Green);
        check.rectTransform.Place(new Vector2(110, 150), new Vector2(70, 70));
        UiKit.Icon("Check", check.transform, UiIcon.Check, Cream, Vector2.Zero, 46);
        check.enabled = false;
        var level = tile.gameObject.AddComponent<ButtonLevel>();
        level.featureName = feature;
        level.image = tile;
        level.unlocked = check;
        level.OnClick.Add(press);
        return button;
    }
}
