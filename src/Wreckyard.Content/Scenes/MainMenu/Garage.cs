using Wreckyard.Content.Cars;
using Wreckyard.Content.Data;
using Wreckyard.Content.Props;
using Wreckyard.Content.Scenes.Gameplay;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Rendering;
using Wreckyard.Engine.Tweening;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using ImageComponent = Wreckyard.Engine.UI.Image;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content.Scenes.MainMenu;

/// <summary>
/// The garage inside the menu scene: a walled bay away from the yard with a turntable under warm lights,
/// every car of the catalogue on it (one shown at a time), the orbiting garage camera, and the garage's own
/// canvas — browsing arrows, stat bars, price, lock, buy / try / go, paint, coins and their panels.
/// Prices and stats come from the car catalogue.
/// </summary>
internal static class Garage
{
    public const string StageName = "CarSelectionStuff", CanvasName = "CarSelectionCanvas", CameraName = "GarageCamera";
    /// <summary>Far from the yard, so neither sees the other.</summary>
    public static readonly Vector3 StagePosition = new(1500f, 0f, 0f);
    /// <summary>How far above the turntable a car appears before it drops on.</summary>
    public const float CarDropHeight = 0.8f;

    /// <summary>The bay, each car of the catalogue and the canvas, as pauses of the menu's build (a car is the bulk of it).</summary>
    public static IEnumerable<float> Build(MenuContext context, GameObject menuCamera)
    {
        CarCatalogue catalogue;
        try { catalogue = CarCatalogue.Load(); }
        catch (ContentError e)
        {
            // No garage without its cars: the menu says why as it opens (and a level picked goes straight in,
            // where the same file stops it with the same message).
            MenuNotice.Post($"The cars can't be read: {e.Message}");
            yield break;
        }
        var menu = context.Menu;

        var stage = new GameObject(StageName);
        stage.transform.position = StagePosition;
        var garage = stage.AddComponent<CarSelectionScript>();
        Bay(stage.transform);
        yield return 0f;
        var container = PropKit.Child(stage.transform, "CarContainer", new Vector3(0f, 0.35f, 0f));
        container.transform.rotation = Quaternion.Euler(0f, 150f, 0f);
        garage.VehiclePrices = new int[catalogue.Cars.Count];
        garage.vehicleStat = new CarSelectionScript.VehicleStats[catalogue.Cars.Count];
        foreach (var car in catalogue.Cars)
        {
            var model = PropKit.Child(container.transform, car.Name);
            model.AddComponent<Vehicle>().vehicleMaterial = CarBuilder.Showpiece(model, car.Body, car.Paint);
            // Each car shown drops onto the turntable.
            var drop = model.AddComponent<TweenManager3D>();
            drop.isZ = false;
            drop.startY = CarDropHeight;
            drop.endY = 0f;
            drop.duration = 0.35f;
            drop.ease = Ease.OutBack;
            model.SetActive(car.Number == 0);
            garage.VehiclePrices[car.Number] = car.Price;
            garage.vehicleStat[car.Number] = new CarSelectionScript.VehicleStats
            {
                acceraltion = car.Acceleration, health = car.Health, topSpeed = car.TopSpeed,
            };
            yield return 0f;
        }
        garage.CarContainer = container;

        var pivot = PropKit.Child(stage.transform, "GaragePivot", new Vector3(0f, 0.9f, 0f));
        var cameraObject = PropKit.Child(pivot.transform, CameraName, new Vector3(0f, 1.6f, -7.5f));
        cameraObject.transform.rotation = Quaternion.LookRotation(new Vector3(0f, -1.1f, 7.5f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = GarageScroller.RestingFieldOfView;
        camera.farClipPlane = 80f;
        camera.depth = 2f;
        cameraObject.SetActive(false);

        yield return 0f;
        var canvas = Canvas(garage, catalogue);
        var group = canvas.GetComponent<CanvasGroup>()!;
        var scroller = stage.AddComponent<GarageScroller>();
        scroller.targetCamera = camera;
        scroller.canvasGroup = group;

        garage.CarSelectionStuff = stage;
        garage.CarSelectionCanvas = canvas;
        garage.CarSelectionCamera = cameraObject;
        garage.mainMenuCamera = menuCamera;
        menu.CarSelectionStuff = stage;
        menu.carSelectionCanvas = canvas;
        stage.SetActive(false);
        canvas.SetActive(false);
    }

    // A three-walled bay with a round turntable and warm lamps over it.
    private static void Bay(Transform stage)
    {
        // The floor box is 0.1 thick and centred at -0.05, which puts its top at height 0. The
        // walls are centred at 4 and 8 high, so they stand on it. The side towards negative z is
        // left open because the camera looks in from there. A box without its own Color call takes
        // the last colour set, as the side walls do. The yellow stripe reaches from z 8.7 to 8.8
        // and so lies against the back wall's front face, at 9 - 0.2 = 8.8.
        var floor = PropKit.Mesh("Garage.Floor", static () => new MeshBuilder()
            .Color(new Color(0.32f, 0.31f, 0.30f, 1f)).Box(new Vector3(0f, -0.05f, 0f), new Vector3(26f, 0.1f, 26f))
            .Color(new Color(0.55f, 0.50f, 0.44f, 1f)).Box(new Vector3(0f, 4f, 9f), new Vector3(26f, 8f, 0.4f))
            .Box(new Vector3(-9f, 4f, 0f), new Vector3(0.4f, 8f, 26f))
            .Box(new Vector3(9f, 4f, 0f), new Vector3(0.4f, 8f, 26f))
            .Color(new Color(0.95f, 0.72f, 0.15f, 1f)).Box(new Vector3(0f, 1.2f, 8.75f), new Vector3(18f, 0.25f, 0.1f))
            .ToMesh("GarageBay"));
        PropKit.Visual(stage, "GarageBay", floor, PropKit.Lit);
        // The orange band has a radius of 3.62 against the table's 3.6, so it stands out by 0.02
        // instead of being buried in the side. The car container's height of 0.35 in Build goes
        // with this table; change them together.
        var table = PropKit.Mesh("Garage.Turntable", static () => new MeshBuilder()
            .Color(new Color(0.16f, 0.17f, 0.20f, 1f)).Cylinder(new Vector3(0f, 0.15f, 0f), Vector3.up, 3.6f, 0.3f, 32)
            // An orange band round the side, below the top, so the lamps light a dark floor under the car.
            .Color(new Color(1f, 0.58f, 0.08f, 1f)).Cylinder(new Vector3(0f, 0.2f, 0f), Vector3.up, 3.62f, 0.08f, 32)
            .ToMesh("Turntable"));
        PropKit.Visual(stage, "Turntable", table, PropKit.Lit);
        Lamp(stage, new Vector3(-3.5f, 6f, -2f), new Color(1f, 0.78f, 0.55f, 1f), 2.2f);
        Lamp(stage, new Vector3(3.5f, 6f, -2f), new Color(1f, 0.82f, 0.6f, 1f), 2.2f);
        Lamp(stage, new Vector3(0f, 5f, 5f), new Color(1f, 0.7f, 0.45f, 1f), 1.6f);
    }

    private static void Lamp(Transform stage, Vector3 at, Color colour, float intensity)
    {
        var light = PropKit.Child(stage, "GarageLight", at).AddComponent<Light>();
        light.type = LightType.Point;
        light.color = colour;
        light.intensity = intensity;
        // The range covers the turntable from all three lamps: the front pair hang about 7.2 units
        // from its centre at floor level and the rear one about 7.1.
        light.range = 14f;
    }

    private static GameObject Canvas(CarSelectionScript garage, CarCatalogue catalogue)
    {
        var canvas = Ui.Canvas(CanvasName, sortingOrder: 2).Scaled(1920, 1080);
        canvas.AddComponent<CanvasGroup>();

        // Behind every control: the drag area that turns the camera.
        var pad = Ui.Block("GarageDragArea", new Color(0f, 0f, 0f, 0f)).Stretch().Clickable();
        pad.AddComponent<GarageTouchPad>();

        var browsing = Ui.Group("vehicleSelection");
        garage.vehicleSelection = browsing;
        var back = MenuUi.Button("GarageBack", "BACK", () => MainMenuScript.instance?.BackToLevels(), MenuUi.Quiet, 240, 90)
            .Anchored(Anchor.TopLeft, 40, -(MenuUi.TopInset + 10), 240, 90);
        var home = MenuUi.Button("GarageHome", "MODES", garage.Home, MenuUi.Quiet, 240, 90)
            .Anchored(Anchor.TopLeft, 300, -(MenuUi.TopInset + 10), 240, 90);
        var title = MenuUi.Label("GarageTitle", "GARAGE", UiStyle.TitleSize, Anchor.Top, 0, -(MenuUi.TopInset + 5), 700, 100, UiStyle.Accent);

        var coins = Ui.Panel("EarnedCoins").Anchored(Anchor.TopRight, -40, -(MenuUi.TopInset + 10), 360, 90);
        var balance = MenuUi.Label("CoinBalance", "0", UiStyle.HeadingSize, Anchor.Right, -24, 0, 230, 80, MenuUi.Gold);
        balance.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleRight;
        coins.With(balance, MenuUi.Icon("CoinIcon", ProceduralSprites.Coin, Color.white, 64).Anchored(Anchor.Left, 20, 0, 64, 64));
        garage.EarnedCoins = coins;
        var moreCoins = MenuUi.Button("GarageCoinsVideo", $"VIDEO +{CarSelectionScript.VideoCoins}", garage.ShowRewardedVideoToEarnCoins, MenuUi.Good, 360, 80)
            .Anchored(Anchor.TopRight, -40, -(MenuUi.TopInset + 110), 360, 80);
        moreCoins.AddComponent<RewardedVideoButton>();
        coins.AddComponent<RewardedVideoButton>().label = MenuUi.TextOf(moreCoins);

        var left = Arrow("left_button", garage.moveLeft, Anchor.Left, 60, flip: true);
        var right = Arrow("rightbutton", garage.moveRight, Anchor.Right, -60, flip: false);
        garage.left_button = left.transform.GetChild(0).gameObject;
        garage.rightbutton = right.transform.GetChild(0).gameObject;

        var badge = MenuUi.Icon("lockObject", ProceduralSprites.Lock, MenuUi.Gold, 120).Anchored(Anchor.Center, 0, 250, 120, 120);
        garage.lockObject = badge;

        var stats = Stats(garage);
        var tips = Tips();

        var go = MenuUi.Button("goButton", "GO!", garage.NowLoadLevel, MenuUi.Good, 360, 120, UiStyle.TitleSize)
            .Anchored(Anchor.Bottom, 0, 50, 360, 120);
        MenuUi.Pulse(go, 1.06f);
        garage.goButton = go;
        var customize = MenuUi.Button("CustomizeButton", "PAINT", garage.Customize, UiStyle.Accent, 300, 100, UiStyle.HeadingSize)
            .Anchored(Anchor.BottomRight, -60, 60, 300, 100);
        garage.CustomizeButton = customize;

        // In the bottom right corner, where PAINT would be for an owned car: clear of the stats panel on the
        // left down to a 5:4 screen.
        var unlock = Ui.Panel("unlockdialog").Anchored(Anchor.BottomRight, -40, 40, 700, 150);
        var price = Ui.Group("Prices").Anchored(Anchor.Left, 20, 0, 210, 90);
        var priceText = MenuUi.Label("PriceText", "0", UiStyle.HeadingSize, Anchor.Right, 0, 0, 150, 80, MenuUi.Gold);
        price.With(priceText, MenuUi.Icon("PriceCoin", ProceduralSprites.Coin, Color.white, 56).Anchored(Anchor.Left, 0, 0, 56, 56));
        var buy = MenuUi.Button("UnlockThisCarButton", "UNLOCK", garage.UnlockThisTruck, UiStyle.Accent, 210, 100, UiStyle.HeadingSize)
            .Anchored(Anchor.Center, 5, 0, 210, 100);
        var tryIt = MenuUi.Button("tryThisTruckButton", "TRY IT", garage.TryFreeTruck, MenuUi.Good, 200, 100, UiStyle.HeadingSize)
            .Anchored(Anchor.Right, -20, 0, 200, 100);
        tryIt.AddComponent<RewardedVideoButton>();
        unlock.With(price, buy, tryIt);
        garage.unlockdialog = unlock;
        garage.Prices = price;
        garage.UnlockThisCarButton = buy;
        garage.tryThisTruckButton = tryIt;

        browsing.With(back, home, title, tips, coins, moreCoins, left, right, badge, stats, go, customize, unlock);

        var colours = Paint(garage);
        var shortOfCoins = Message("enough_coinsDialoge", "NOT ENOUGH COINS", new Color(0.55f, 0.12f, 0.1f, 0.95f));
        var poppers = Message("partyPoppers", "UNLOCKED!", new Color(0.12f, 0.45f, 0.16f, 0.95f));
        foreach (var (x, y) in new[] { (-260f, 70f), (260f, 70f), (-200f, -60f), (200f, -60f) })
            poppers.With(MenuUi.Icon("Popper", ProceduralSprites.Star, MenuUi.Gold, 70).Anchored(Anchor.Center, x, y, 70, 70));
        garage.enough_coinsDialoge = shortOfCoins;
        garage.partyPoppers = poppers;
        var loading = Ui.Block("loadingScreenObject", new Color(0.03f, 0.04f, 0.06f, 0.92f)).Stretch().Clickable()
            .With(LoadingText()).Hidden();
        garage.loadingScreenObject = loading;

        return canvas.With(pad, browsing, colours, shortOfCoins, poppers, loading);
    }

    // The road into a level puts the large banner up on the right half of the screen: the word stands
    // in the left half beside it, and shrinks on a narrow screen rather than run under it.
    private static GameObject LoadingText()
    {
        var label = MenuUi.Label("LoadingText", "LOADING...", UiStyle.TitleSize, Anchor.Center, 0, 0, 0, 120);
        var box = (RectTransform)label.transform;
        box.anchorMin = new Vector2(0.03f, 0.5f);
        box.anchorMax = new Vector2(0.47f, 0.5f);
        box.sizeDelta = new Vector2(0f, 120f);
        box.anchoredPosition = Vector2.zero;
        var text = label.GetComponent<TextComponent>()!;
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = UiStyle.TitleSize;
        text.resizeTextMinSize = UiStyle.BodySize;
        return label;
    }

    /// <summary>
    /// The x offset is measured from the anchored edge, so it is positive for the left arrow and
    /// negative for the right one to bring both inwards.
    /// </summary>
    private static GameObject Arrow(string name, Action onClick, Anchor anchor, float x, bool flip)
    {
        // Flipped about its own centre, inside a holder that keeps the place.
        var arrow = Ui.IconButton(name, ProceduralSprites.Arrow, onClick, 130).Centered(130, 130);
        if (flip) arrow.transform.localScale = new Vector3(-1f, 1f, 1f);
        return Ui.Group(name + "Place").Anchored(anchor, x, 40, 130, 130).With(arrow);
    }

    /// <summary>The garage's hints, one at a time, sliding in above the car.</summary>
    public static readonly string[] TipTexts = { "DRAG TO TURN THE CAR", "WHEEL TO COME NEARER", "TRY A LOCKED CAR FREE" };

    // Above the car, between the lock badge and the arrows, where the outgoing station is clear of the coin
    // buttons down to a 5:4 screen; the stations stand a hint's width and a gap apart, so the hint sliding
    // out never runs over the one sliding in.
    private static GameObject Tips()
    {
        const float y = -(MenuUi.TopInset + 270), width = 340, height = 46, station = width + 30;
        var tips = Ui.Group("GarageTips").Stretch();
        var carousel = tips.AddComponent<CarouselTweener>();
        var stations = new RectTransform[3];
        string[] names = { "TipsLeft", "TipsMiddle", "TipsRight" };
        for (int i = 0; i < 3; i++)
        {
            var mark = Ui.Group(names[i]).Anchored(Anchor.Top, (i - 1) * station, y, width, height);
            tips.With(mark);
            stations[i] = (RectTransform)mark.transform;
        }
        (carousel.leftMostTransform, carousel.middleTransform, carousel.rightMostTransform) = (stations[0], stations[1], stations[2]);
        for (int i = 0; i < TipTexts.Length; i++)
        {
            var panel = Ui.Panel("GarageTip" + i, new Color(0.08f, 0.09f, 0.12f, 0.75f)).Anchored(Anchor.Top, 0, y, width, height)
                .With(MenuUi.Label("GarageTipText" + i, TipTexts[i], 26, Anchor.Center, 0, 0, width - 16, height, UiStyle.TextDim));
            tips.With(panel);
            carousel.carouselObjects.Add((RectTransform)panel.transform);
        }
        return tips;
    }

    // Three bars whose figures type themselves each time a car is shown.
    private static GameObject Stats(CarSelectionScript garage)
    {
        var panel = Ui.Panel("StatsPanel").Anchored(Anchor.BottomLeft, 40, 40, 560, 270);
        var sound = panel.AddComponent<AudioSource>();
        sound.clip = SoundBank.Get(SoundBank.Whoosh);
        // Without this the sound could play as soon as the panel appears; starting it is left to
        // the statsSoundHandler, which holds the source.
        sound.playOnAwake = false;
        panel.AddComponent<statsSoundHandler>().StatsSound = sound;
        string[] names = { "ACCELERATION", "HEALTH", "TOP SPEED" };
        for (int i = 0; i < 3; i++)
        {
            // The rows start at -30, -108 and -186. The last track begins at -186 - 40 = -226 and
            // is 22 high, so it ends at -248, inside the panel's height of 270. A fourth row would
            // need a taller panel.
            float y = -30 - i * 78;
            // A line box shorter than the font's line drops the line, so the box is a whole line high.
            var label = MenuUi.Label(names[i] + "Label", names[i], UiStyle.BodySize, Anchor.TopLeft, 24, y + 6, 400, 50, UiStyle.TextDim);
            label.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
            var track = Ui.Block(names[i] + "Track", new Color(1f, 1f, 1f, 0.12f)).Anchored(Anchor.TopLeft, 24, y - 40, 400, 22);
            var fill = Ui.Image(ProceduralSprites.White, names[i] + "Fill").Tinted(UiStyle.Accent).Stretch();
            var image = fill.GetComponent<ImageComponent>()!;
            // The filled type lets a bar's length be set through the image's fill amount, with no
            // resizing of the rectangle.
            image.type = ImageComponent.Type.Filled;
            image.fillMethod = ImageComponent.FillMethod.Horizontal;
            image.raycastTarget = false;
            track.With(fill);
            var figure = MenuUi.Label(names[i] + "Figure", "0", UiStyle.HeadingSize, Anchor.TopLeft, 440, y - 22, 110, 60);
            figure.GetComponent<TextComponent>()!.alignment = TextAnchor.MiddleLeft;
            var typing = figure.AddComponent<StatsPointsAnimHandler>();
            typing.PoitsText = figure.GetComponent<TextComponent>();
            panel.With(label, track, figure);
            var text = figure.GetComponent<TextComponent>()!;
            // The cases follow the order of the names array, so the two must be changed together,
            // or a bar would show another stat's value under its label.
            switch (i)
            {
                case 0: garage.acclFiller = image; garage.accText = text; break;
                case 1: garage.Healthfiller = image; garage.healthText = text; break;
                default: garage.speedFiller = image; garage.speedText = text; break;
            }
        }
        return panel;
    }

    // The colour panel: the hue ring and saturation–value square, and DONE.
    private static GameObject Paint(CarSelectionScript garage)
    {
        // The script is given this outer group rather than the picker itself, so showing or hiding
        // it takes the title, the ring and DONE along.
        var group = Ui.Group("colorPicker");
        var panel = Ui.Panel("PaintPanel").Anchored(Anchor.Right, -50, 0, 620, 760);
        var title = MenuUi.Label("PaintTitle", "PAINT", UiStyle.TitleSize, Anchor.Top, 0, -20, 560, 90, UiStyle.Accent);
        var picture = Ui.Image(ProceduralSprites.White, "ColorPicker").Anchored(Anchor.Center, 0, 20, 520, 520);
        // A new material is made for this picture, so the two values set below do not touch other
        // users of the shader. The shader must be found under the picker's own name constant; the
        // exclamation mark does not check that.
        var material = new Material(Shader.Find(ColorPicker.colorPickerShaderName)!) { name = "GarageColorPicker" };
        material.SetFloat(ColorPicker._HueCircleInner, 0.4f);
        material.SetFloat(ColorPicker._SVSquareSize, 0.25f);
        picture.GetComponent<ImageComponent>()!.material = material;
        // The picker works on pointer input, so its picture has to be a raycast target.
        picture.GetComponent<ImageComponent>()!.raycastTarget = true;
        picture.AddComponent<ColorPicker>();
        var done = MenuUi.Button("DoneCustomize", "DONE", garage.DoneCustomize, MenuUi.Good, 300, 100, UiStyle.HeadingSize)
            .Anchored(Anchor.Bottom, 0, 30, 300, 100);
        garage.colorPicker = group;
        return group.With(panel.With(title, picture, done)).Hidden();
    }

    /// <summary>
    /// The message is returned hidden, with its pop-in already attached, and is shown by whoever
    /// holds the reference. The text object is named after the panel with "Text" added.
    /// </summary>
    private static GameObject Message(string name, string text, Color colour)
    {
        var panel = Ui.Panel(name, colour).Centered(760, 200)
            .With(MenuUi.Label(name + "Text", text, UiStyle.TitleSize, Anchor.Center, 0, 0, 720, 140));
        MenuUi.PopIn(panel);
        return panel.Hidden();
    }
}
