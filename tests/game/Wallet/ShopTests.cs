/*
 * Assembles a complete shop screen with tabs, row templates and two catalogues, then drives it
 * through button clicks and toggles. Bought flags and the gem balance must be stored before a Shop
 * is created, since its constructor also runs the step in which the rows are made. Flags are
 * stored under the catalogue's key followed by the entry ID, and the selection under "Current"
 * followed by the key. Results are read from the rows, the wallet, the preferences and the
 * recorded sounds.
 */
using Gyrex.Game.Wallet;
using Gyrex.Platform.Scenes;
using Gyrex.Platform.Ui;

namespace Gyrex.Game.Tests.Wallet;

/// <summary>The shop screen and its rows on the game's wallet and sound, with two small catalogues.</summary>
public class ShopTests
{
    /// <summary>
    /// IDs equal list positions, so entry 3 of the balls has its flag at "SkinIndex3". One price is
    /// given per entry, and no prices make an empty catalogue.
    /// </summary>
    private static SkinCharacterController Catalogue(TestBed bed, string key, params int[] prices)
    {
        var catalogue = new SkinCharacterController { engine = bed.Engine };
        for (var i = 0; i < prices.Length; i++)
        {
            catalogue.listSkins.Add(new SkinInfo { ID = i, skinName = key + i, skinKey = key, skinPrice = prices[i], skinColor = new(1f, 1f, 1f) });
        }
        return catalogue;
    }

    /// <summary>
    /// The callback builds a row below the root it is given, with the buttons, picture and price as
    /// children. The type argument decides which row class the shop gets, while the tests handle
    /// both through the base class.
    /// </summary>
    private static ObjectTemplate Row<T>() where T : SkinItemBase, new() => new(typeof(T).Name, root =>
    {
        Button NewButton(string name) => root.Scene.CreateObject(name, root).AddComponent<Button>();
        var row = root.AddComponent<T>();
        row.buyButton = NewButton("Buy");
        row.selectButton = NewButton("Select");
        row.skinImage = root.Scene.CreateObject("Picture", root).AddComponent<Image>();
        row.priceText = root.Scene.CreateObject("Price", root).AddComponent<TextLabel>();
    });

    private sealed class Shop
    {
        /// <summary>
        /// All fields are set inside one Build, so the screen starts with its data and templates
        /// complete.
        /// </summary>
        public Shop(GameFixture f, int[] balls, int[] trails)
        {
            var bed = f.Bed;
            Screen = bed.Build(scene =>
            {
                var obj = scene.CreateObject("Shop");
                obj.AddComponent<CanvasGroup>();
                var shop = obj.AddComponent<SkinCharacterUIController>();
                // The group keeps the tabs exclusive: switching one on switches the other off, and
                // both handlers then run.
                var group = obj.AddComponent<ToggleGroup>();
                Toggle Tab(string name)
                {
                    var toggle = scene.CreateObject(name, obj).AddComponent<Toggle>();
                    toggle.Group = group;
                    // The handler receives the toggle rather than the new value, so it must work
                    // out from the toggle which panel is meant and whether to show it.
                    toggle.OnValueChanged.AddListener(_ => shop.OnToggleSkinChanged(toggle));
                    return toggle;
                }
                shop.skinBallsPanel = scene.CreateObject("Balls", obj);
                shop.skinContentTransform = scene.CreateObject("BallRows", shop.skinBallsPanel);
                shop.skinParticalPanel = scene.CreateObject("Trails", obj);
                shop.particalContentTransform = scene.CreateObject("TrailRows", shop.skinParticalPanel);
                shop.toggleBallSkin = Tab("toggleBalls");
                shop.toggleParticleSkin = Tab("toggleParticles");
                shop.skinData = Catalogue(bed, "SkinIndex", balls);
                shop.particalData = Catalogue(bed, "ParticleIndex", trails);
                shop.skinItemTemplate = Row<SkinItem>();
                shop.particalItemTemplate = Row<ParticleItem>();
                return shop;
            });
            // Runs start-up, after which the rows exist and the accessors below can be used.
            bed.Step();
        }

        public SkinCharacterUIController Screen { get; }

        /// <summary>
        /// Rows are found by child position, which matches catalogue order; an index past the last
        /// row throws.
        /// </summary>
        public SkinItemBase Ball(int i) => Screen.skinContentTransform.Children[i].GetComponent<SkinItemBase>()!;

        public SkinItemBase Trail(int i) => Screen.particalContentTransform.Children[i].GetComponent<SkinItemBase>()!;
    }

    /// <summary>
    /// Buy button, price and hidden select button must agree, so a half-updated row does not count
    /// as for sale.
    /// </summary>
    private static bool IsForSale(SkinItemBase row) =>
        row.buyButton.GameObject.ActiveSelf && row.priceText.GameObject.ActiveSelf && !row.selectButton.GameObject.ActiveSelf;

    [Fact]
    public void Rows_follow_catalogue_order_and_show_free_or_bought_entries_as_owned()
    {
        using var f = new GameFixture();
        // The flag is 2, not 1, to show that any non-zero value counts as owned. Entry 0 is free
        // and entry 2 is flagged, which leaves entries 1 and 3 for sale.
        f.Bed.Engine.Prefs.SetInt("SkinIndex2", 2);
        var shop = new Shop(f, [0, 40, 90, 10], [0, 5]);

        Assert.Equal(4, shop.Screen.skinContentTransform.Children.Count);
        Assert.Equal(2, shop.Screen.particalContentTransform.Children.Count);
        // Owned rows get their price text as well, even where the label is hidden.
        Assert.Equal(["0", "40", "90", "10"], Enumerable.Range(0, 4).Select(i => shop.Ball(i).priceText.Text));
        Assert.Equal([0, 1, 2, 3], Enumerable.Range(0, 4).Select(i => shop.Ball(i).skinKeyID));
        Assert.IsType<SkinItem>(shop.Ball(0));
        Assert.IsType<ParticleItem>(shop.Trail(0));
        Assert.Equal([false, true, false, true], Enumerable.Range(0, 4).Select(i => IsForSale(shop.Ball(i))));
        Assert.False(IsForSale(shop.Trail(0)));
        Assert.True(IsForSale(shop.Trail(1)));
        Assert.Equal(0, f.Bed.Engine.Prefs.GetInt("CurrentSkinIndex"));
        Assert.Equal(0, f.Bed.Engine.Prefs.GetInt("CurrentParticleIndex"));
    }

    [Fact]
    public void Buying_at_the_exact_balance_writes_only_its_own_catalogue_flag_and_takes_the_price()
    {
        // 45 covers exactly 30 + 15: the ball leaves 15, and the trail is then bought with the
        // whole remaining balance. Both entries have ID 3, so a flag written under the wrong
        // catalogue's key would be noticed.
        using var f = new GameFixture(storedGems: 45);
        var shop = new Shop(f, [0, 10, 20, 30], [0, 10, 20, 15]);
        // Counted after the shop has opened, so only sounds from the purchase make a difference.
        var clicks = f.Sounds("click");

        shop.Ball(3).buyButton.OnClick.Invoke();
        Assert.Equal(15, f.Wallet.NumberOfGem);
        Assert.Equal(1, f.Bed.Engine.Prefs.GetInt("SkinIndex3"));
        Assert.False(f.Bed.Engine.Prefs.HasKey("ParticleIndex3"));
        Assert.False(IsForSale(shop.Ball(3)));
        Assert.False(shop.Ball(3).priceText.GameObject.ActiveSelf);
        Assert.Equal(clicks + 1, f.Sounds("click"));
        // Bought is not selected.
        Assert.Equal(0, f.Bed.Engine.Prefs.GetInt("CurrentSkinIndex"));

        shop.Trail(3).buyButton.OnClick.Invoke();
        Assert.Equal(0, f.Wallet.NumberOfGem);
        Assert.Equal(1, f.Bed.Engine.Prefs.GetInt("ParticleIndex3"));
        // The fallback of -1 proves that the zero balance was really stored.
        Assert.Equal(0, f.Bed.Engine.Prefs.GetInt("GemNumber", -1));
    }

    [Fact]
    public void Too_few_gems_sound_wrong_and_change_nothing()
    {
        // One gem short of the price of 10, the closest case that must fail.
        using var f = new GameFixture(storedGems: 9);
        var shop = new Shop(f, [0, 10], [0]);
        var wrong = f.Sounds("wrong");

        shop.Ball(1).buyButton.OnClick.Invoke();
        Assert.Equal(9, f.Wallet.NumberOfGem);
        Assert.False(f.Bed.Engine.Prefs.HasKey("SkinIndex1"));
        Assert.True(IsForSale(shop.Ball(1)));
        Assert.Equal(wrong + 1, f.Sounds("wrong"));
    }

    [Fact]
    public void Selecting_stores_the_entry_id_under_its_catalogue_key_each_time()
    {
        using var f = new GameFixture();
        // Marks the trail as owned before the rows are built, since a row for sale hides its
        // select button.
        f.Bed.Engine.Prefs.SetInt("ParticleIndex1", 1);
        var shop = new Shop(f, [0], [0, 10]);
        // The second click must store the same ID again and not undo the selection.
        shop.Trail(1).selectButton.OnClick.Invoke();
        shop.Trail(1).selectButton.OnClick.Invoke();
        Assert.Equal(1, f.Bed.Engine.Prefs.GetInt("CurrentParticleIndex"));
        Assert.False(f.Bed.Engine.Prefs.HasKey("CurrentSkinIndex"));
    }

    [Fact]
    public void The_shop_always_opens_on_balls_and_each_tab_switches_only_its_own_panel()
    {
        using var f = new GameFixture();
        var shop = new Shop(f, [0], [0]);
        var screen = shop.Screen;
        screen.Show(false);
        // Through the group this also switches the balls tab off, so one panel hides as the other
        // appears.
        screen.toggleParticleSkin.IsOn = true;
        Assert.False(screen.skinBallsPanel.ActiveSelf);
        Assert.True(screen.skinParticalPanel.ActiveSelf);
        screen.Hide(false);

        // Trails was the last open tab, so this shows that opening resets both the panels and the
        // tab.
        screen.Show(false);
        Assert.True(screen.skinBallsPanel.ActiveSelf);
        Assert.False(screen.skinParticalPanel.ActiveSelf);
        Assert.True(screen.toggleBallSkin.IsOn);

        // A toggle switched off hides its own panel and leaves the other alone (out of the group,
        // which would keep one of them on).
        screen.toggleBallSkin.Group = null;
        screen.toggleBallSkin.IsOn = false;
        Assert.False(screen.skinBallsPanel.ActiveSelf);
        Assert.False(screen.skinParticalPanel.ActiveSelf);
        // A toggle that is neither tab must leave the panels alone, even when it is on.
        var stranger = f.Bed.Scene.CreateObject("somethingElse").AddComponent<Toggle>();
        stranger.IsOn = true;
        screen.OnToggleSkinChanged(stranger);
        Assert.False(screen.skinBallsPanel.ActiveSelf);
    }

    [Fact]
    public void An_empty_catalogue_gives_an_empty_panel()
    {
        using var f = new GameFixture();
        // The empty list must not stop the other catalogue from getting its row.
        var shop = new Shop(f, [], [0]);
        Assert.Empty(shop.Screen.skinContentTransform.Children);
        Assert.Single(shop.Screen.particalContentTransform.Children);
    }
}
