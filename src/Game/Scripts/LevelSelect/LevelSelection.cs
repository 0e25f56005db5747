using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The level selection: one button per level in pages of a grid inside a sideways scroll view,
/// each showing its best stars or a lock. An open level's button loads its scene (level n is scene
/// n + 1); home goes back to the main menu, like opens the store page, and the music follows the
/// sound setting. Everything is read afresh from the saved store each time the screen opens.
/// </summary>
public class LevelSelection : Behaviour
{
    public const int LevelCount = 23;
    public const string ItemNamePrefix = "item";

    /// <summary>One level button: a rectangle, an image, a text and a click somewhere in it.</summary>
    public GameObject? button;
    /// <summary>Holds the level buttons; its rectangle is sized to fit them.</summary>
    public GameObject? Grid;
    /// <summary>Its rectangle's anchored position is where the first button goes; none: (0, 0).</summary>
    public GameObject? startPosition;
    /// <summary>Picture per best star count, 0 to 3.</summary>
    public string[] stars_new = [];
    public string LockSprite_new = "";
    public string[] levelIcons = [];
    public int[] levelStars = [];
    public int[] levelLockFlag = [];
    public float buttonWidth = 50f;
    public float buttonHeight = 50f;
    public float spacingX = 20f;
    public float spacingY = 20f;
    public float sectionSpacing = 100f;
    public int buttonsPerRow = 8;
    public int rows = 4;
    public ScrollView? scrollRect;
    /// <summary>How quickly the view glides to the chosen page after a drag (share of the way per second, roughly).</summary>
    public float snapSpeed = 10f;
    /// <summary>Normalised scroll position of each page.</summary>
    public float[] pageSections = [];
    public float targetHorizontalPosition;
    public bool isDragging;
    public int currentSection;

    bool snapping;
    AudioSource? music;
    IKeyValueStore? store;

    /// <summary>The level buttons drawn for this visit, by index.</summary>
    public IReadOnlyList<GameObject> LevelButtons => levelButtons;
    readonly List<GameObject> levelButtons = [];

    protected override void OnStarted()
    {
        store = Runtime.Service<IKeyValueStore>();
        music = GetComponent<AudioSource>();
        levelStars = new int[LevelCount];
        levelIcons = new string[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            levelStars[i] = SavedRange.Stars(store, i + 1);
            levelIcons[i] = Keys.Decimal(i + 1);
        }
        levelLockFlag = new int[LevelCount];
        GetLevelDetails();
    }

    /// <summary>Reads which levels are open (level 1 always is) and draws the buttons. Once per visit.</summary>
    public void GetLevelDetails()
    {
        var keys = store ?? Runtime.Service<IKeyValueStore>();
        for (int i = 0; i < levelLockFlag.Length; i++) levelLockFlag[i] = keys.GetInt(Keys.LevelOpen(i + 1), 0);
        if (levelLockFlag.Length > 0) levelLockFlag[0] = 1;
        StartRoutine(DrawLevelButtons(), nameof(DrawLevelButtons));
    }

    IEnumerator<Wait> DrawLevelButtons()
    {
        if (button == null || Grid == null)
        {
            Log.Warning($"{this}: the level buttons need a template and a grid");
            yield break;
        }
        if (buttonsPerRow <= 0 || rows <= 0)
        {
            Log.Warning($"{this}: a page needs at least one row and one column, not {rows} × {buttonsPerRow}");
            yield break;
        }
        var origin = startPosition?.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        int perPage = buttonsPerRow * rows;
        float cellWidth = buttonWidth + spacingX;
        float cellHeight = buttonHeight + spacingY;
        float pageWidth = sectionSpacing + buttonsPerRow * cellWidth;

        for (int i = 0; i < levelIcons.Length; i++)
        {
            var copy = Runtime.Instantiate(button, Grid);
            copy.Name = ItemNamePrefix + " " + Keys.Decimal(i);
            levelButtons.Add(copy);

            var rect = copy.GetComponent<RectTransform>();
            if (rect != null)
            {
                int page = i / perPage, k = i % perPage;
                int row = k / buttonsPerRow, column = k % buttonsPerRow;
                rect.AnchoredPosition = new Vector2(origin.X + page * pageWidth + column * cellWidth, origin.Y - row * cellHeight);
                rect.Size = new Vector2(buttonWidth, buttonHeight);
            }

            var image = copy.FindFirstImage();
            var text = copy.FindFirstText();
            if (IsOpen(i))
            {
                if (image != null) image.Sprite = StarsPicture(i < levelStars.Length ? levelStars[i] : 0);
                if (text != null) text.Text = Keys.Decimal(i + 1);
            }
            else
            {
                if (image != null) image.Sprite = LockSprite_new;
                if (text != null)
                {
                    text.Text = "";
                    text.GameObject.SetActive(false);
                }
            }

            copy.GetComponentInChildren<CanvasButton>(includeInactive: true)?.Clicked.AddListener(SelectLevel, copy);
        }

        // Keyboard and pad focus starts on the newest open level, where the player goes on.
        for (int i = levelButtons.Count - 1; i >= 0; i--)
        {
            if (!IsOpen(i)) continue;
            var focus = levelButtons[i].GetComponentInChildren<CanvasButton>(includeInactive: true);
            if (focus != null) focus.FocusPriority = 1;
            break;
        }

        int pages = (int)MathF.Ceiling(levelIcons.Length / (float)perPage);
        var gridRect = Grid.GetComponent<RectTransform>();
        if (gridRect != null) gridRect.Size = new Vector2(spacingX + pages * pageWidth - sectionSpacing, rows * cellHeight);
        yield return Wait.EndOfFrame;
    }

    /// <summary>Drawn as open: any flag but 0. Launching asks for exactly 1; the game stores only 0 and 1.</summary>
    public bool IsOpen(int index) => index >= 0 && index < levelLockFlag.Length && levelLockFlag[index] != 0;

    // A count outside 0 … 3 is never written by the game; show the nearest picture there is.
    string StarsPicture(int stars) => stars_new.Length == 0 ? "" : stars_new[Math.Clamp(stars, 0, stars_new.Length - 1)];

    /// <summary>Loads the level of a button named "item i", or says it is locked.</summary>
    public void SelectLevel(GameObject levelButton)
    {
        if (!TryParseItemIndex(levelButton.Name, out int i) || i < 0 || i >= levelLockFlag.Length)
        {
            Log.Warning($"\"{levelButton.Name}\" is not a level button");
            return;
        }
        if (levelLockFlag[i] == 1) Runtime.Scenes.Load(i + 2);
        else Log.Info("Level " + Keys.Decimal(i + 1) + " is locked!");
    }

    /// <summary>The index in a level button's name: "item 4" is 4.</summary>
    public static bool TryParseItemIndex(string name, out int index)
    {
        index = -1;
        var pieces = name.Split(' ');
        return pieces.Length > 1 && int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out index);
    }

    public void OnHome() => Runtime.Scenes.Load(0);

    public void Like() => StorePage.Open(Runtime);

    /// <summary>A drag on the grid began; a glide to a page in progress gives way to the finger.</summary>
    public void OnBeginDrag()
    {
        isDragging = true;
        snapping = false;
    }

    public void OnEndDrag()
    {
        isDragging = false;
        SnapToNearestSection();
    }

    /// <summary>Picks the page nearest to the scroll position (a tie goes to the earlier page) and glides there.</summary>
    public void SnapToNearestSection()
    {
        if (pageSections.Length == 0 || scrollRect == null) return;
        float position = scrollRect.HorizontalNormalizedPosition;
        float nearest = float.MaxValue;
        for (int j = 0; j < pageSections.Length; j++)
        {
            float distance = MathF.Abs(pageSections[j] - position);
            if (distance < nearest)
            {
                nearest = distance;
                targetHorizontalPosition = pageSections[j];
                currentSection = j;
            }
        }
        snapping = true;
    }

    protected override void OnFrame()
    {
        // On a keyboard or pad, the back key (or the pad's east button) is the way back, as the home button is.
        var input = Runtime.Input;
        if (input.GetActionDown(GameAction.Back) || input.GetPadButtonDown(PadButton.East))
        {
            OnHome();
            return;
        }
        if (snapping && !isDragging) GlideToPage();
    }

    void GlideToPage()
    {
        if (scrollRect == null || scrollRect.IsDestroyed)
        {
            snapping = false;
            return;
        }
        float now = scrollRect.HorizontalNormalizedPosition;
        float share = MathF.Min(1f, snapSpeed * Time.UnscaledDeltaTime);
        float next = MathF.Abs(targetHorizontalPosition - now) < 0.001f ? targetHorizontalPosition : now + (targetHorizontalPosition - now) * share;
        scrollRect.HorizontalNormalizedPosition = next;
        // Arrived, or the content fits the view and cannot move at all.
        if (next == targetHorizontalPosition || scrollRect.HorizontalNormalizedPosition == now) snapping = false;
    }

    protected override void OnAfterFrame() => SoundGate.Apply(music, store!);
}
