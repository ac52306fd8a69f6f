using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Hud;

/// <summary>The mission board, a page over the pause panel: a tile per mission, and the mission's description page.</summary>
public static class BoardScreenBuilder
{
    public const int Columns = 7;
    /// <summary>A tile's size and the gap between tiles, in reference pixels.</summary>
    public static readonly System.Numerics.Vector2 TileSize = V(124, 68), TileStep = V(130, 76);
    public const float TileFont = 15f;
    /// <summary>A tile's name, over the record line (18 px) at its foot.</summary>
    public static readonly System.Numerics.Vector2 CaptionSize = V(118, 44);

    public static void Build(Transform canvas, GameManager gm, IReadOnlyList<BoardEntry> missions)
    {
        var board = Panel(canvas, "missions_panel", V(0.5f, 0.5f), V(0, 0), V(960, 620));
        Screen(board, back: gm.OpenMissions_Panel_close, page: true);
        var b = board.Transform;
        Label(b, "Title", "Mission board", V(0.5f, 0), V(0, 16), V(600, 50), 36f, pivot: V(0.5f, 0));
        Label(b, "Hint", "Arrows to choose · Enter to open · or click", V(0.5f, 0), V(0, 58), V(600, 24), 16f, color: Muted,
            pivot: V(0.5f, 0));
        var entries = new UiButton[missions.Count];
        var records = new UiText[missions.Count];
        float left = (960 - (Columns - 1) * TileStep.X - TileSize.X) / 2;
        for (int i = 0; i < missions.Count; i++)
        {
            int index = i;
            int col = i % Columns, row = i / Columns;
            var tile = Button(b, "MissionEntry" + (i + 1), TileCaption(i, missions[i].Scene), V(0, 0),
                V(left + col * TileStep.X, 84 + row * TileStep.Y),
                TileSize, () => gm.Open_Description_panel(index), color: new Rgba(50, 70, 110), pivot: V(0, 0), fontSize: TileFont);
            // The name sits above the record line and gets smaller where it is long.
            var caption = tile.Transform.GetChild(0).GameObject;
            var place = caption.GetComponent<UiRect>()!;
            place.Stretch = false;
            place.Anchor = place.Pivot = V(0.5f, 0);
            place.Offset = V(0, 3);
            place.Size = CaptionSize;
            caption.GetComponent<UiText>()!.ShrinkToFit = true;
            entries[i] = tile;
            // Best stars and the time limit along the tile's foot.
            records[i] = Label(tile.Transform, "Record", "", V(0.5f, 1), V(0, -3), V(120, 18), 13f, color: new Rgba(255, 215, 90),
                pivot: V(0.5f, 1));
        }
        Button(b, "CloseBoard", "Back", V(0.5f, 1), V(0, -20), V(260, 54), gm.OpenMissions_Panel_close, GameAction.Decline, AccentDark,
            V(0.5f, 1));
        board.SetActive(false);
        gm.missions_panel = board;

        // As tall as the report and the buttons under it: the longest report is four lines.
        var description = Panel(canvas, "description_panel", V(0.5f, 0.5f), V(0, 0), V(780, 260), new Rgba(24, 32, 52, 255));
        Screen(description, back: gm.close_description_panel, page: true);
        for (int i = 0; i < missions.Count; i++)
        {
            var text = Label(description.Transform, "missions_Text_Object_new_" + (i + 1),
                $"Mission {i + 1}: {missions[i].Place}\n{missions[i].Report}",
                V(0.5f, 0), V(0, 24), V(700, 130), 22f, pivot: V(0.5f, 0));
            text.GameObject.SetActive(false);
            gm.missions_Text_Object_new[i] = text.GameObject;
        }
        Button(description.Transform, "StartMission", "Start mission", V(0.5f, 1), V(-120, -20), V(220, 58), gm.Select_Mission,
            GameAction.Accept, Good,
            V(0.5f, 1));
        Button(description.Transform, "CloseDescription", "Close", V(0.5f, 1), V(120, -20), V(220, 58), gm.close_description_panel,
            GameAction.Decline,
            AccentDark, V(0.5f, 1));
        description.SetActive(false);
        gm.description_panel = description;
        board.AddComponent(new BoardNavigator { Entries = entries, Columns = Columns });
        board.AddComponent(new BoardTiles { Manager = gm, Records = records });
    }

    /// <summary>A tile reads its number and the mission's name.</summary>
    public static string TileCaption(int index, string name) => $"{index + 1}. {name}";
}
