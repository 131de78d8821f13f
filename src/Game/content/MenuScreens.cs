using System.Globalization;
using System.Numerics;
using Stuntline.Engine.Audio;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Ui;

/// <summary>
/// The main menu's screens, each panel's object named after the menu's field so scripts can wait for it:
/// Menu (the title menu), Quit (the confirmation over it), LevelSelection and Loading. Buttons carry their
/// dispatch names. The quit panel is named like the title menu's "Quit" button; wait for "QuitTitle" instead.
/// </summary>
public static class MenuScreens
{
    public const int LevelsPerGroup = 5;
    public const string PreviousGroupName = "PrevGroup";
    public const string NextGroupName = "NextGroup";
    public const string PrivacyName = "Privacy";

    /// <summary>The strip of level buttons: one slot of <see cref="Anchorpos.GroupSpacing"/> per group, the player's own courses last.</summary>
    public static Vector2 StripSize(int groups) => new(groups * Anchorpos.GroupSpacing, 560);

    // Read through, not copied: a copy made here would run before TileSizeOf below is set and be 0 by 0.
    private static Vector2 TileSize => TileSizeOf;
    private const float TileGap = TileGapOf;

    public static int GroupCount => (CourseLibrary.LevelCount + LevelsPerGroup - 1) / LevelsPerGroup;

    /// <summary>
    /// Where the strip's pivot sits along it, so that <see cref="Anchorpos"/>'s anchored x values each put one
    /// group's centre on the centre of the screen: with the strip anchored at the panel's centre, group g's
    /// centre lands at FirstGroupX − g·spacing − pivot·width + (g + ½)·spacing, which is 0 for every g when
    /// pivot·width = FirstGroupX + spacing / 2.
    /// </summary>
    public static float StripPivotX(int groups) => (Anchorpos.FirstGroupX + Anchorpos.GroupSpacing / 2f) / StripSize(groups).X;

    /// <summary>The groups of the player's own courses, five to a group; one, saying how to make one, when there are none.</summary>
    public static int UserGroupCount(int userCourses) => Math.Max(1, (userCourses + LevelsPerGroup - 1) / LevelsPerGroup);

    public static SceneObject Build(Runtime runtime, MainMenu menu)
    {
        var canvas = UiKit.Canvas(runtime, "MenuCanvas");
        var click = menu.Object.Get<AudioSource>();
        menu.Menu = BuildTitle(canvas, menu, click);
        menu.LevelSelection = BuildLevelSelection(canvas, menu, click);
        menu.Loading = BuildLoading(canvas);
        menu.Quit = BuildQuit(canvas, menu.MainMenuDesign);
        menu.Settings = SettingsScreens.Build(runtime, click, menu.click);
        NoticePanel.Build(runtime);
        return canvas;
    }

    /// <summary>
    /// A shade that deepens towards the left edge in 24 steps keeps the title readable over the scene behind it. Each
    /// step is a strip of its own with the shade of all the layers over it (layers of alpha a, k deep, let through
    /// (1 - a)^k): stacked bars of the whole height had the software renderer blend some 11 million pixels a frame.
    /// </summary>
    private static void TitleShade(SceneObject panel)
    {
        const int Steps = 24, Widest = 1250, Step = 22;
        const double Layer = 8 / 255.0;
        for (int depth = 1; depth <= Steps; depth++)
        {
            float right = Widest - (depth - 1) * Step, left = depth == Steps ? 0 : Widest - depth * Step;
            var alpha = (byte)Math.Round(255 * (1 - Math.Pow(1 - Layer, depth)));
            UiKit.Image(panel, "TitleShade", UiKit.Left, new Vector2(left, 0), new Vector2(right - left, 2400), SpriteNames.Bar, new Rgba(8, 12, 24, alpha));
        }
    }

    private static SceneObject BuildTitle(SceneObject canvas, MainMenu menu, AudioSource? click)
    {
        Action<SceneObject> dispatch = menu.MainMenuDesign;
        var panel = UiKit.Panel(canvas, "Menu");
        panel.Add<UiFocusGroup>(g => g.First = "Play");
        TitleShade(panel);

        UiKit.Text(panel, "Title", "STUNTLINE", UiKit.TopLeft, new Vector2(104, 70), new Vector2(1100, 210), 210, Palette.Gold, TextAlign.Left);
        UiKit.Image(panel, "TitleRule", UiKit.TopLeft, new Vector2(112, 276), new Vector2(440, 12), SpriteNames.Bar, Palette.Accent);
        UiKit.Text(panel, "Tagline", "FLIP IT. LAND IT. RIDE ON.", UiKit.TopLeft, new Vector2(112, 300), new Vector2(1000, 70), 50, Palette.SoftText, TextAlign.Left);

        UiKit.Button(panel, "Play", UiKit.TopLeft, new Vector2(110, 420), new Vector2(620, 170), Palette.Accent, dispatch, "PLAY", SpriteNames.Play, 88);
        var (sound, _) = UiKit.IconButton(panel, "Sound", UiKit.TopLeft, new Vector2(110, 630), new Vector2(150, 150), Palette.Calm, SpriteNames.SoundOn, dispatch);
        menu.Sound_Btn = sound;
        UiKit.Button(panel, "Rate_Us", UiKit.TopLeft, new Vector2(290, 630), new Vector2(250, 150), Palette.Card, dispatch, "RATE", SpriteNames.Star, 40);
        UiKit.Button(panel, "More_Us", UiKit.TopLeft, new Vector2(570, 630), new Vector2(160, 150), Palette.Card, dispatch, "MORE", null, 40);
        UiKit.Button(panel, SettingsPanel.OpenButton, UiKit.TopLeft, new Vector2(110, 810), new Vector2(620, 100), Palette.Card, dispatch, "SETTINGS", null, 44);
        UiKit.Button(panel, "Editor", UiKit.TopLeft, new Vector2(760, 810), new Vector2(300, 100), Palette.Calm, dispatch, "EDITOR", null, 48);

        UiKit.Button(panel, "Quit", UiKit.TopRight, new Vector2(-60, 60), new Vector2(240, 110), Palette.Stop, dispatch, "QUIT", null, 48);

        var privacySize = new Vector2(250, 84);
        var privacySlot = UiKit.Rect(panel, "PrivacySlot", UiKit.BottomLeft, new Vector2(60, -60), privacySize);
        var (privacy, _) = UiKit.Button(privacySlot, PrivacyName, UiKit.Centre, Vector2.Zero, privacySize, Palette.Muted, null, "PRIVACY", null, 34);
        privacySlot.Add<PrivacyButton>(p => { p.button = privacy; p.clickSource = click; p.click = menu.click; });

        BuildLinks(panel, dispatch);
        return panel;
    }

    /// <summary>The three store pages, as cards down the right edge, clear of the bike and of the banner at the bottom.</summary>
    private static void BuildLinks(SceneObject panel, Action<SceneObject> dispatch)
    {
        var games = GameLinks.OtherGames.Select(g => g.Title).ToArray();
        var size = new Vector2(330, 100);
        UiKit.Text(panel, "MoreGames", "MORE GAMES", UiKit.TopRight, new Vector2(-64, 200), new Vector2(500, 50), 36, Palette.SoftText, TextAlign.Right);
        for (int i = 0; i < games.Length; i++)
        {
            var (card, _) = UiKit.Button(panel, $"Link_0{i + 1}", UiKit.TopRight, new Vector2(-60, 260 + i * 118), size, Palette.Card, dispatch, games[i], SpriteNames.Star, 28);
            card.Object.FindChild($"Link_0{i + 1}_Icon")!.Get<UiImage>()!.Color = Palette.Gold;
        }
    }

    private static SceneObject BuildQuit(SceneObject canvas, Action<SceneObject> dispatch)
    {
        var panel = UiKit.Panel(canvas, "Quit", Palette.Shade);
        panel.Add<UiFocusGroup>(g => g.First = "No");
        panel.SetActive(false);
        UiKit.Image(panel, "QuitCard", UiKit.Centre, Vector2.Zero, new Vector2(1000, 540), SpriteNames.Panel, Palette.SolidCard).CornerRadius = 0.12f;
        UiKit.Text(panel, "QuitTitle", "QUIT THE GAME?", UiKit.Centre, new Vector2(0, -150), new Vector2(900, 130), 96, Palette.Text);
        UiKit.Text(panel, "QuitHint", "YOUR PROGRESS IS SAVED", UiKit.Centre, new Vector2(0, -50), new Vector2(900, 60), 40, Palette.SoftText);
        UiKit.Button(panel, "Yes", UiKit.Centre, new Vector2(-200, 120), new Vector2(340, 130), Palette.Stop, dispatch, "YES", null, 56);
        UiKit.Button(panel, "No", UiKit.Centre, new Vector2(200, 120), new Vector2(340, 130), Palette.Go, dispatch, "NO", null, 56);
        return panel;
    }

    private static SceneObject BuildLevelSelection(SceneObject canvas, MainMenu menu, AudioSource? click)
    {
        var panel = UiKit.Panel(canvas, "LevelSelection", new Rgba(10, 16, 32, 205));
        // Left and Right step the strip through its groups; the focus moves with Up, Down and Tab.
        panel.Add<UiFocusGroup>(g => { g.First = "1"; g.Sideways = false; });
        panel.SetActive(false);
        UiKit.Button(panel, "Back", UiKit.TopLeft, new Vector2(60, 60), new Vector2(260, 110), Palette.Muted, menu.MainMenuDesign, "BACK", SpriteNames.ArrowLeft, 44);
        UiKit.Text(panel, "LevelsTitle", "SELECT LEVEL", UiKit.Top, new Vector2(0, 64), new Vector2(1000, 110), 96, Palette.Text);

        var own = UserCourses.List(menu.Runtime.DataFolder, menu.Runtime.Log);
        int groups = GroupCount + UserGroupCount(own.Count);
        var strip = UiKit.Rect(panel, "LevelStrip", UiKit.Centre, new Vector2(Anchorpos.FirstGroupX, 0), StripSize(groups), new Vector2(StripPivotX(groups), 0.5f));
        strip.Add<Anchorpos>();
        for (int g = 0; g < GroupCount; g++) BuildGroup(strip, g, menu);
        MyCourses.Build(strip, GroupCount, own, menu);

        var (previous, _) = UiKit.Button(panel, PreviousGroupName, UiKit.Left, new Vector2(50, 70), new Vector2(130, 220), Palette.Calm, null, icon: SpriteNames.ArrowLeft);
        var (next, _) = UiKit.Button(panel, NextGroupName, UiKit.Right, new Vector2(-50, 70), new Vector2(130, 220), Palette.Calm, null, icon: SpriteNames.ArrowRight);
        var markers = new List<UiImage>();
        for (int g = 0; g < groups; g++)
            markers.Add(UiKit.Image(panel, $"GroupMarker_{g + 1}", UiKit.Bottom, new Vector2((g - (groups - 1) / 2f) * 44, -190), new Vector2(24, 24), SpriteNames.Circle, Rgba.White));
        strip.Add<LevelStripScroller>(s =>
        {
            s.groupCount = groups;
            s.previousButton = previous;
            s.nextButton = next;
            s.markers = markers;
            s.markerOn = Palette.Gold;
            s.clickSource = click;
            s.click = menu.click;
        });
        return panel;
    }

    /// <summary>The place of group <paramref name="group"/> (0 first) on the strip.</summary>
    public static SceneObject GroupSlot(SceneObject strip, int group) =>
        UiKit.Rect(strip, $"Group_{group + 1}", UiKit.Left, new Vector2((group + 0.5f) * Anchorpos.GroupSpacing, 0), new Vector2(1500, 560), UiKit.Centre);

    public static readonly Vector2 TileSizeOf = new(240, 240);
    public const float TileGapOf = 36;

    private static void BuildGroup(SceneObject strip, int group, MainMenu menu)
    {
        var colour = Palette.LevelGroups[group % Palette.LevelGroups.Count];
        var slot = GroupSlot(strip, group);
        string theme = CourseRules.Themes[Math.Min(group, CourseRules.Themes.Count - 1)].ToUpperInvariant();
        int first = group * LevelsPerGroup + 1;
        int last = Math.Min(first + LevelsPerGroup - 1, CourseLibrary.LevelCount);
        UiKit.Text(slot, $"Group_{group + 1}_Title", theme, UiKit.Top, new Vector2(0, 0), new Vector2(1400, 100), 80, colour);
        UiKit.Text(slot, $"Group_{group + 1}_Range", $"LEVELS {first}-{last}", UiKit.Top, new Vector2(0, 96), new Vector2(1400, 50), 36, Palette.SoftText);
        for (int level = first; level <= last; level++)
        {
            float x = (level - first - (LevelsPerGroup - 1) / 2f) * (TileSize.X + TileGap);
            BuildLevelButton(slot, level, new Vector2(x, 70), colour, menu);
        }
    }

    /// <summary>
    /// A level button named by its number: a dark tile with a lock, and over it the open face with the number,
    /// which <see cref="MenuStars"/> hides while the level is locked. The face is the button's graphic.
    /// </summary>
    private static void BuildLevelButton(SceneObject slot, int level, Vector2 at, Rgba colour, MainMenu menu)
    {
        string name = level.ToString(CultureInfo.InvariantCulture);
        var tile = UiKit.Rect(slot, name, UiKit.Centre, at, TileSize);
        tile.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = Palette.LockedTile; i.CornerRadius = 0.25f; });
        var lockIcon = UiKit.Image(tile, name + "_Lock", UiKit.Centre, Vector2.Zero, new Vector2(104, 104), SpriteNames.Lock, Palette.LockIcon);
        lockIcon.BlocksPointer = false;
        var lockedNumber = UiKit.Text(tile, name + "_LockedNumber", name, UiKit.Centre, new Vector2(0, 84), new Vector2(200, 56), 46, Palette.LockIcon);

        var number = tile.CreateChild(name + "_Number");
        number.Add<UiRect>(r => r.FillParent = true);
        var face = number.Add<UiImage>(i => { i.Sprite = new Sprite(SpriteNames.Panel); i.Color = colour; i.CornerRadius = 0.25f; i.BlocksPointer = false; });
        UiKit.Text(number, name + "_Text", name, UiKit.Centre, new Vector2(0, 6), TileSize, 120, Palette.Text);

        var button = tile.Add<UiButton>(b => b.Graphic = face);
        button.Clicked += menu.LevelSelectionDesign;
        tile.Add<MenuStars>(m =>
        {
            m.Level_Num = number;
            m.Locked = new[] { new Sprite(SpriteNames.Lock), new Sprite(SpriteNames.Panel) };
        });
        tile.Add<LockedTile>(t =>
        {
            t.lockedNumber = lockedNumber.Object;
            t.source = menu.Object.Get<AudioSource>();
            t.sound = SoundNames.LockedClip;
        });

        // The level's best, on the open face; its run to watch again just under the tile.
        var best = UiKit.Text(number, name + "_Best", "", UiKit.Bottom, new Vector2(0, -30), new Vector2(220, 44), 34, Palette.Text);
        var medal = UiKit.Image(number, name + "_Medal", UiKit.TopRight, new Vector2(-30, 30), new Vector2(40, 40), SpriteNames.Circle, LevelRecordBadge.Gold);
        medal.BlocksPointer = false;
        var (replay, _) = UiKit.Button(tile, name + "_Replay", UiKit.Bottom, new Vector2(0, 52), new Vector2(180, 56), Palette.Accent, menu.WatchReplayDesign, "REPLAY", fontSize: 30);
        tile.Add<LevelRecordBadge>(b => { b.bestText = best; b.medal = medal; b.replayButton = replay.Object; });
    }

    private static SceneObject BuildLoading(SceneObject canvas)
    {
        var panel = UiKit.Panel(canvas, "Loading", new Rgba(10, 14, 28, 246));
        panel.SetActive(false);
        UiKit.Text(panel, "LoadingTitle", "LOADING", UiKit.Centre, new Vector2(0, -170), new Vector2(1200, 150), 130, Palette.Text);
        var caption = UiKit.Text(panel, "LoadingLevel", "", UiKit.Centre, new Vector2(0, -50), new Vector2(1200, 90), 66, Palette.Gold);
        var bar = UiKit.Bar(panel, "LoadingBar", UiKit.Centre, new Vector2(0, 70), new Vector2(1000, 40), new Rgba(255, 255, 255, 40), Palette.Accent);
        UiKit.Text(panel, "LoadingTip", "TIP: LEAN BACK IN THE AIR TO FLIP, THEN FORWARD TO LAND", UiKit.Centre, new Vector2(0, 190), new Vector2(1600, 60), 38, Palette.SoftText);
        panel.Add<Loading>(l => { l.sceneName = GameScenes.Game; l.fillImage = bar; });
        panel.Add<LevelCaption>(c => c.text = caption);
        return panel;
    }
}
