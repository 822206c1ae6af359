using System.Numerics;
using System.Text.Json;
using Skylorn.Engine;

/// <summary>
/// The scene "MissionsMenu": the map of floating islands with the fourteen missions along its
/// trail, each at the end of its dotted path segment, and Orlan's panel over a dimmed map.
/// </summary>
public static class MissionsMenuScene
{
    /// <summary>The missions in play order; the order Orlan's narrations were written for.</summary>
    public static readonly string[] Missions =
    {
        "Tic-Tac-Toe", "Tantrix", "RushHour", "Pipes", "Maze", "Directions", "MazeCatch",
        "Tamagochi", "SpaceInvaders", "Platformer", "DrizzaFire", "Recycle", "NewRecycle", "Safari",
    };

    /// <summary>Where the trail comes in at the left edge, before the first mission.</summary>
    private static readonly Vector2 TrailStart = new(16, 616);

    private const float NodeSize = 100;
    private const float IconSize = 72;
    private const float BadgeSize = 44;
    private const float DotSize = 24;

    public static void Build(Scene scene)
    {
        MenuKit.MainCamera("#8ED6FF");
        var canvas = MenuKit.Canvas("MapCanvas", CanvasOrder.Screen);
        MenuKit.Backdrop(canvas.transform, "Background", "art/backgrounds/map");

        var nodes = NodeCentres();
        var green = Resources.LoadSprite("art/ui/path_dot_green");
        var red = Resources.LoadSprite("art/ui/path_dot_red");
        var open = Resources.LoadSprite("art/ui/node_open");
        var won = Resources.LoadSprite("art/ui/node_won");
        var resting = Resources.LoadSprite("art/ui/node_locked");

        var map = MenuKit.Layer(canvas.transform, "Missions");
        var missions = new List<Mission>();
        for (var i = 0; i < Missions.Length && i < nodes.Count; i++)
        {
            var from = i == 0 ? TrailStart : nodes[i - 1];
            missions.Add(BuildMission(map.transform, i, Missions[i], from, nodes[i], i == 0, green, red, open, won, resting));
        }

        var panel = BuildPanel(canvas.transform, out var animator, out var orlan, out var title, out var icon, out var badge, out var play, out var close, out var outside);

        var menu = canvas.AddComponent<MissionMenu>(m =>
        {
            m.orlanAnim = animator;
            m.introMenu = ManagerSound.NarrationKey("introMenu");
            m.introMenu2 = ManagerSound.NarrationKey("introMenu2");
            m.audioBG = SoundBank.Get("music_game_2");
            m.orlanAudios = ManagerSound.NarrationKeys("orlanAudios", Missions.Length);
            m.orlan = orlan;
            m.panelTitle = title;
            m.panelIcon = icon;
            m.wonBadge = badge;
            m.playWobble = play.GetComponent<Wobble>();
            m.missions = missions.ToArray();
        });
        play.onClick.AddListener(menu.Play);
        close.onClick.AddListener(() =>
        {
            ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
            menu.CloseOrlan();
        });
        outside.onClick.AddListener(menu.CloseOrlan);
        foreach (var mission in missions)
        {
            var m = mission;
            m.missionCircle!.GetComponent<Button>()!.onClick.AddListener(() =>
            {
                ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
                // Orlan speaks at once rather than after the map's greeting.
                if (!menu.orlanActive)
                {
                    ManagerSound.StopType(ManagerSound.TYPE_NARRATION, 0);
                }
                m.LoadMision();
            });
        }
        panel.SetActive(false);
    }

    private static Mission BuildMission(Transform parent, int index, string gameName, Vector2 from, Vector2 to, bool fromEdge, Sprite? green, Sprite? red, Sprite? open, Sprite? won, Sprite? resting)
    {
        var node = MenuKit.Layer(parent, "MissionNode_" + index);

        // The dots fill the gap between the two circles (or from the edge of the screen).
        var gapStart = fromEdge ? 8f : NodeSize / 2 + 8;
        var gapEnd = NodeSize / 2 + 8;
        var d = Vector2.Distance(from, to);
        var gap = MathF.Max(0, d - gapStart - gapEnd);
        var line = gap < 90 ? LineType.Short : gap < 150 ? LineType.Straight : LineType.Long;
        var count = line switch
        {
            LineType.Short => 2,
            LineType.Straight => 3,
            _ => 4,
        };
        var dir = d > 0 ? (to - from) / d : Vector2.UnitX;
        var dots = new Image[count];
        for (var k = 0; k < count; k++)
        {
            var p = from + dir * (gapStart + gap * (k + 0.5f) / count);
            var dot = MenuKit.Picture(node.transform, "Dot" + k, null, p.X, p.Y, DotSize, DotSize);
            dot.enabled = false;
            dots[k] = dot;
        }
        node.AddComponent<PathLine>(l =>
        {
            l.dots = dots;
            l.green = green;
            l.red = red;
        });

        var circle = new SceneObject("Mission_" + index, node.transform);
        circle.AddComponent<UiRect>().Place(to.X, to.Y, NodeSize, NodeSize);
        circle.AddComponent<Image>(i =>
        {
            i.sprite = open;
            i.preserveAspect = true;
        });
        circle.AddComponent<Button>();
        circle.AddComponent<Animator>(a =>
        {
            a.AddState("Appear", AnimationClip.Create("Appear", 0.35f).Smooth().Scale(0, 0).Scale(0.25f, 1.15f).Scale(0.35f, 1f).Build());
            a.AddState("Pulse", AnimationClip.Create("Pulse", 1.2f).Looping().Smooth().Scale(0, 1f).Scale(0.6f, 1.1f).Scale(1.2f, 1f).Build());
            a.SetDefaultState("Appear");
            a.AddTransition("Appear", "Pulse").WhenTrue("next").ExitTime(1f);
        });
        // A child who cannot read finds a game by its picture; a star says it is won, a lock that it rests.
        var icon = MenuKit.Picture(circle.transform, "Icon", null, NodeSize / 2, NodeSize / 2 - 4, IconSize, IconSize);
        icon.sprite = GameCatalog.Icon(gameName);
        var badge = MenuKit.Picture(circle.transform, "Badge", null, NodeSize - 12, 14, BadgeSize, BadgeSize);
        circle.SetActive(false);

        return node.AddComponent<Mission>(m =>
        {
            m.index = index;
            m.gameName = gameName;
            m.line = line;
            m.missionCircle = circle;
            m.completedSprite = won;
            m.toDoSprite = open;
            m.restingSprite = resting;
            m.icon = icon;
            m.badge = badge;
            m.wonBadge = Resources.LoadSprite("art/ui/star");
            m.restingBadge = Resources.LoadSprite("art/ui/badge_lock");
        });
    }

    private static SceneObject BuildPanel(Transform parent, out Animator animator, out SkeletonAnimation? orlan, out AutotranslatedRichText title, out Image icon, out SceneObject badge, out Button play, out Button close, out Button outside)
    {
        var panel = MenuKit.Layer(parent, "OrlanPanel");
        panel.AddComponent<CanvasGroup>();

        var veil = new SceneObject("Veil", panel.transform);
        // Wider than the reference screen, so a window of another shape is dimmed to its edges too.
        veil.AddComponent<UiRect>().Stretch(-600, -600, -600, -600);
        // It also keeps the map's missions from taking taps while Orlan talks.
        veil.AddComponent<Image>(i => i.color = MenuKit.Ink.WithAlpha(0.42f));
        // A tap beside the card closes it, as a child expects of a picture held up in front of the map.
        outside = veil.AddComponent<Button>(b =>
        {
            b.pressScale = 1f;
            b.pressedColor = Color.White;
        });

        var card = new SceneObject("Card", panel.transform);
        card.AddComponent<UiRect>().Place(710, 395, 700, 490);
        card.AddComponent<Image>(i => i.sprite = Resources.LoadSprite("art/ui/panel"));

        var bubble = MenuKit.Picture(card.transform, "Bubble", "art/ui/speech_bubble", 370, 190, 520, 300);
        // The game's picture beside its name, so the panel reads without reading.
        icon = MenuKit.Picture(bubble.transform, "MissionIcon", null, 118, 122, 150, 150);
        var titleLabel = MenuKit.Text(bubble.transform, "MissionTitle", "missions_title", 332, 122, 300, 150, 52, MenuKit.Ink, false);
        title = titleLabel.GetComponent<AutotranslatedRichText>()!;

        var badgeImage = MenuKit.Picture(bubble.transform, "WonBadge", "art/ui/button_round_green", 478, 44, 84, 84);
        MenuKit.Picture(badgeImage.transform, "Check", "art/ui/icon_check", 42, 39, 56, 56);
        badge = badgeImage.sceneObject;
        badge.SetActive(false);

        play = MenuKit.SpriteButton(card.transform, "PlayButton", "button_wide_green", "icon_play", 350, 418, 300, 117, 84);
        close = MenuKit.SpriteButton(card.transform, "OrlanClose", "button_round_red", "icon_close", 680, 22, 106, 106, 70);

        orlan = MenuKit.Hero(panel.transform, "Orlan", "PanelOrlan", 300, 700, 400, "Orlan_Idle");

        // Where Orlan stands once in; he walks in from the left with the card's pop.
        var orlanX = orlan?.GetComponent<UiRect>()?.anchoredPosition.X ?? 0;
        animator = panel.AddComponent<Animator>(a =>
        {
            a.AddState("Hidden", AnimationClip.Create("Hidden", 0.01f).Alpha(0, 0).Build());
            a.AddState("Show", AnimationClip.Create("Show", 0.35f).Smooth()
                .Alpha(0, 0).Alpha(0.15f, 1).Alpha(0.35f, 1)
                .On("Card").Scale(0, 0.6f).Scale(0.25f, 1.05f).Scale(0.35f, 1f)
                .On("PanelOrlan").PositionX(0, orlanX - 360).PositionX(0.3f, orlanX).PositionX(0.35f, orlanX)
                .Build());
            a.AddState("Hide", AnimationClip.Create("Hide", MissionMenu.HideTime).Smooth()
                .Alpha(0, 1).Alpha(MissionMenu.HideTime, 0)
                .On("Card").Scale(0, 1f).Scale(MissionMenu.HideTime, 0.6f)
                .On("PanelOrlan").PositionX(0, orlanX).PositionX(MissionMenu.HideTime, orlanX - 360)
                .Build());
            a.SetDefaultState("Hidden");
            a.AddAnyStateTransition("Show").OnTrigger("Show");
            a.AddAnyStateTransition("Hide").OnTrigger("Hide");
        });
        return panel;
    }

    /// <summary>The mission circles' centres along the painted trail, from the map's own list.</summary>
    public static List<Vector2> NodeCentres()
    {
        var list = new List<Vector2>();
        var text = Resources.LoadText("art/backgrounds/map_nodes");
        if (text != null)
        {
            try
            {
                // Expects an array of pairs such as [[140, 620], [315, 620]]; values after the
                // second in a node are ignored.
                using var doc = JsonDocument.Parse(text);
                foreach (var node in doc.RootElement.EnumerateArray())
                {
                    list.Add(new Vector2(node[0].GetSingle(), node[1].GetSingle()));
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or IndexOutOfRangeException or FormatException)
            {
                Log.Error($"The map's node list cannot be read: {e.Message}");
                // Drops the centres read before the error, so a half-read list ends in the rows
                // below, as a missing file does.
                list.Clear();
            }
        }
        if (list.Count < Missions.Length)
        {
            // Every mission must still be there to tap: two plain rows across the map.
            Log.Warning($"The map has {list.Count} node centres for {Missions.Length} missions; they are laid out in rows");
            // Even one centre too few discards the whole list, so painted and plain positions are
            // not mixed.
            list.Clear();
            for (var i = 0; i < Missions.Length; i++)
            {
                // Seven to a row: mission 0 is at (140, 620), mission 6 at (1190, 620), and
                // mission 7 starts the second row at (140, 400).
                list.Add(new Vector2(140 + (i % 7) * 175, i < 7 ? 620 : 400));
            }
        }
        return list;
    }
}
