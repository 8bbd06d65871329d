/*
 * Turns the generated rows into elements and scrolls them by moving their containers.
 * BuildScreenArt creates one element per shown row, places it at the MapY cursor and files its
 * image by row number, where RowHeight later reads it. UpdateMapY then shifts the map groups and
 * the snow together. The course must be generated and the old layers emptied first, as ResetCourse
 * does.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace PowderRun.Race;

// The course's screen elements, stacked down a tall column that scrolls up as the skier descends.
public sealed partial class GameController
{
    /// <summary>
    /// 74 tiles set 360 apart give 26640 units of snow, the last tile starting at -26280.
    /// </summary>
    public const int SnowTiles = 74;
    public const int SnowTileSpacing = 360;
    /// <summary>
    /// Equals CourseGenerator.MapCapacity, so one row number fits the type, x and image arrays
    /// alike.
    /// </summary>
    public const int MaxMapRows = 1000;

    /// <summary>The image made for each row, by row number.</summary>
    public Image?[] ARRAY_MapBitmaps = new Image?[MaxMapRows];

    /// <summary>While building, the layout cursor; during the race, the distance scrolled.</summary>
    public int MapY;

    public Vector3 MapStartPosition;
    public int SpaceBetweenRows = 40;

    private readonly List<Element> _removeBuffer = new();

    public void RemoveAllSnow() => RemoveAllItems(LAYER_Snow);

    public void RemoveAllItems(Element Source)
    {
        // Children are copied out first, because removing them while enumerating Source.Children
        // would change the collection under the loop. The final Clear drops the references to the
        // removed elements.
        _removeBuffer.Clear();
        foreach (var child in Source.Children)
            _removeBuffer.Add(child);
        foreach (var child in _removeBuffer)
            child.Remove();
        _removeBuffer.Clear();
    }

    public void BuildSnow()
    {
        for (int k = 0; k < SnowTiles; k++)
        {
            var tile = MAPPF_SnowBackground.Create(LAYER_Snow);
            tile.LocalPosition = new Vector3(0, -SnowTileSpacing * k, 0);
            tile.LocalScale = Vector3.One;
        }
    }

    public void BuildScreenArt()
    {
        MapY = 0;
        ARRAY_MapBitmaps = new Image?[MaxMapRows];
        // Moguls draw from their own seed, leaving the course generator's state untouched: tree
        // pictures follow from the slope, while mogul pictures vary by race and repeat in a
        // replay.
        var moguls = new MogulPicker(MogulSeed);
        for (int r = 0; r < MapLength; r++)
        {
            Element? made = null;
            switch (MapType[r])
            {
                case MAP_Tree:
                {
                    // Continues the state left by the row layout, so an extra draw before or
                    // between trees would change the later pictures.
                    int which = Course.CourseRandomIndex(MAPPF_Trees.Length);
                    made = MAPPF_Trees[which].Create(LAYER_MapUnderSkier);
                    var image = made.GetComponent<Image>()!;
                    // Resizing has to happen here, before the height is taken off the cursor
                    // below.
                    image.Size *= 1.5f;
                    break;
                }
                case MAP_Mogul:
                    made = MAPPF_Logs[moguls.Next(MAPPF_Logs.Length)].Create(LAYER_MapUnderSkier);
                    break;
                case MAP_Flag:
                case MAP_Flag2:
                {
                    made = MAPPF_Flags[MapType[r] == MAP_Flag ? 0 : 2].Create(LAYER_MapUnderSkier);
                    var image = made.GetComponent<Image>()!;
                    image.Size = new Vector2(image.Size.X, image.Size.Y * 1.5f);
                    break;
                }
                case MAP_Finish:
                    made = MAPPF_FinishLine.Create(LAYER_MapUnderSkier);
                    break;
                case MAP_Start:
                    made = MAPPF_Start.Create(LAYER_MapUnderSkier);
                    made.GetComponent<Image>()!.Enabled = true;
                    break;
            }
            // A row without an element takes no height and no gap, and its image entry stays null.
            if (made is null)
                continue;

            var picture = made.GetComponent<Image>()!;
            ARRAY_MapBitmaps[r] = picture;
            made.LocalPosition = new Vector3(MapX[r], MapY, 0);
            // Y falls down the column: a picture 90.5 high at 0 moves the cursor to -90, and the
            // gap then puts the next row at -130. RowHeight truncates the same way, so heights
            // read back match this layout.
            MapY -= (int)picture.Size.Y;
            made.SetActive(true);
            made.LocalScale = Vector3.One;
            MapY -= SpaceBetweenRows;
        }
        UseLaidOutCourse();
    }

    /// <summary>Applies the scroll offset to the map containers and the snow.</summary>
    public void UpdateMapY()
    {
        // A growing MapY raises the containers, which makes the skier appear to descend.
        float y = MapStartPosition.Y + MapY;
        var at = MapGroup.LocalPosition;
        var position = new Vector3(at.X, y, at.Z);
        MapGroup.LocalPosition = position;
        MapGroupBottom.LocalPosition = position;
        LAYER_Snow.LocalPosition = position;
        // The trail is set again from the skier's world position on each scroll, slightly above
        // it.
        PS_SkierTrail.Element.WorldPosition = SkierGroup.WorldPosition + new Vector3(0, 0.125f, 0);
    }

    /// <summary>Height of a row's element as the layout counts it (0 for rows without one).</summary>
    private int RowHeight(int row) =>
        row >= 0 && row < ARRAY_MapBitmaps.Length && ARRAY_MapBitmaps[row] is { } image ? (int)image.Size.Y : 0;
}
