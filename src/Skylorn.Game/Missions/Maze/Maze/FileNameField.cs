using Skylorn.Engine;

namespace Maze;

/// <summary>
/// The editor's file name box: tap it, type letters, digits, '-' or '_' (Backspace takes one back),
/// and tap anywhere else or press Return to leave it. Only a plain name can be typed, so the name
/// can never reach outside the save folder.
/// </summary>
public sealed class FileNameField : Component, IPointerClickHandler
{
    public const int MaxLength = 32;

    public Label? label;
    public Image? frame;
    public bool focused;

    private string value = "";

    public string text
    {
        get => value;
        set
        {
            this.value = Maze.IsPlainName(value) ? value : "";
            Refresh();
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        focused = true;
        Refresh();
    }

    protected override void Update()
    {
        if (!focused)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Return) || (Input.GetPointerDown() && !Under()))
        {
            focused = false;
            Refresh();
            return;
        }
        if (Input.GetKeyDown(Key.Backspace) && value.Length > 0)
        {
            value = value[..^1];
            Refresh();
        }
        for (var k = Key.A; k <= Key.Z; k++)
        {
            if (Input.GetKeyDown(k))
            {
                Type((char)('a' + (k - Key.A)));
            }
        }
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            if (Input.GetKeyDown(k))
            {
                Type((char)('0' + (k - Key.Alpha0)));
            }
        }
    }

    private bool Under()
    {
        var rect = GetComponent<UiRect>();
        return rect != null && Input.pressedThisFrame.Count > 0 && rect.ContainsReferencePoint(Input.pressedThisFrame[0].position);
    }

    private void Type(char c)
    {
        if (value.Length < MaxLength)
        {
            value += c;
            Refresh();
        }
    }

    private void Refresh()
    {
        if (label != null)
        {
            label.text = value + (focused ? "|" : "");
        }
        if (frame != null)
        {
            frame.color = focused ? Color.White : new Color(0.85f, 0.9f, 0.97f, 1f);
        }
    }
}
