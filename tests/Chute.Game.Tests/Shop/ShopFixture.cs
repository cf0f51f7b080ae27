using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI;
using Chute.Game.Content.Skins;
using Chute.Game.Core;
using Chute.Game.Scenes;
using Chute.Game.Shop;

namespace Chute.Game.Tests.Shop;

/// <summary>The skin shop scene on a small catalogue, loaded by name with the given balance and owned skins.</summary>
internal sealed class ShopFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly World.CurrentScope _scope;

    public ShopFixture(SkinModeTable table, int coins = 0, int wearing = 0, params int[] owned)
    {
        World = TestWorld.Create();
        Input = new ScriptedInput();
        World.InputSource = Input;
        World.Input.ScreenWidth = 1280;
        World.Input.ScreenHeight = 720;
        _scope = World.MakeCurrent();
        World.Prefs.SetInt(PrefKeys.Coin, coins);
        if (wearing != 0) World.Prefs.SetInt(PrefKeys.SelectedSkin, wearing);
        foreach (int i in owned) UnlockManager.UnlockItem(i, PrefKeys.SkinUnlocks);
        World.Scenes.AddToBuild(new SceneDefinition("Start", _ => { }));
        World.Scenes.AddNamed(SkinShopScene.Definition(() => table));
        World.Scenes.LoadScene(SkinShopScene.Name);
        // The grid is sized and scrolled to the top on the frame after it is built.
        World.Step(2, Dt);
    }

    /// <summary>Skin 0 free, then one skin per price; every third one carries the video badge, the last has no picture.</summary>
    public static SkinModeTable Table(params int[] prices)
    {
        var keys = SkinModels.Keys.ToArray();
        var table = new SkinModeTable();
        table.skinsInfos.Add(new SkinModeInfo { name = "Skin 0", prefab = keys[0], buttonTexture = "pic/0" });
        for (int i = 1; i <= prices.Length; i++)
        {
            table.skinsInfos.Add(new SkinModeInfo
            {
                name = "Skin " + i,
                prefab = keys[i % keys.Length],
                buttonTexture = i == prices.Length ? null : "pic/" + i,
                money = prices[i - 1],
                isAd = i % 3 == 0,
            });
        }
        return table;
    }

    public World World { get; }
    public ScriptedInput Input { get; }
    public SkinListView View => World.FindObjectOfType<SkinListView>()!;
    public int Coins => World.Prefs.GetInt(PrefKeys.Coin);
    public int Wearing => World.Prefs.GetInt(PrefKeys.SelectedSkin);
    public string BuyCaption => View.BuyText!.text;
    public bool BuyPressable => View.BuyBtn!.interactable;

    public SceneObject Entry(int skin) => View.contentParent!.GetChild(skin - 1).gameObject;

    /// <summary>The entry's images in the order the view reads them (inactive ones included).</summary>
    public Image[] Images(int skin) => Entry(skin).GetComponentsInChildren<Image>(includeInactive: true);

    public bool Shows(int skin, int image) => Images(skin)[image].gameObject.activeSelf;

    public bool BuyMarkShown(int skin) => View.skinsButtonDatas[skin - 1].BuyBtn!.gameObject.activeSelf;

    /// <summary>The preview models shown by the shop's switcher.</summary>
    public string[] Previewed() =>
        SkinModeMgr.Instance!.skinHolder!.Children.Where(c => c.gameObject.activeSelf).Select(c => c.name).ToArray();

    public void Step(int frames = 1) => World.Step(frames, Dt);

    /// <summary>Presses and releases over the centre of a UI element, a frame each.</summary>
    public void Tap(Component element)
    {
        var canvas = element.GetComponent<Graphic>()?.canvas ?? World.FindObjectOfType<Canvas>()!;
        var screen = World.UI.WorldToScreen(canvas, element.transform.position);
        Input.Press(screen);
        Step();
        Input.Release();
        Step();
    }

    public Vector2 ScreenOf(Component element) =>
        World.UI.WorldToScreen(World.FindObjectOfType<Canvas>()!, element.transform.position);

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
    }
}
