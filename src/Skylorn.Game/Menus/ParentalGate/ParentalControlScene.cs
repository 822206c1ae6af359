/*
 * Builds the arithmetic gate as a tree of objects: a dimming tint, a card with the texts and the
 * multiplication, a grid of keys and a close button. Build first makes the labels and buttons,
 * then adds the ParentalControl component and hands it the three labels it works on, and last
 * connects the buttons to that component. That order is needed because the component takes the
 * labels and the click handlers take the component. The two factors get no text here; the handlers
 * only pass key presses on to ParentalControl.
 */
using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The overlay scene "ParentalControl": the screen dimmed behind a card that asks a grown-up for
/// a product, with its digit pad, clear, OK and close.
/// </summary>
public static class ParentalControlScene
{
    /// <summary>Over the corner menu and the language menu, under the red flash and the screen change.</summary>
    public const int Order = 800;

    private const float PanelW = 900;
    private const float PanelH = 560;
    private const float Key = 88;
    /// <summary>
    /// Distance between the centres of neighbouring keys; with keys 88 wide it leaves a gap of 20.
    /// </summary>
    private const float KeyStep = 108;

    public static void Build(Scene scene)
    {
        var root = MenuKit.Canvas("ParentalControl", Order);
        var tint = new SceneObject("Tint", root.transform);
        tint.AddComponent<UiRect>().Stretch();
        tint.AddComponent<Image>(i => i.color = MenuKit.Ink.WithAlpha(0.6f));

        var panel = new SceneObject("GatePanel", root.transform);
        panel.AddComponent<UiRect>().Place(667, 400, PanelW, PanelH);
        panel.AddComponent<Image>(i => i.sprite = Resources.LoadSprite("art/ui/panel"));

        MenuKit.Text(panel.transform, "GateTitle", "parental_title", 230, 80, 380, 70, 46, MenuKit.Ink, false);
        MenuKit.Text(panel.transform, "GateAsk", "parental_ask", 230, 150, 380, 70, 28, MenuKit.Ink, false);
        MenuKit.Text(panel.transform, "GateQuestion", "parental_question", 230, 230, 380, 50, 28, MenuKit.Ink, false);
        var first = Number(panel.transform, "FirstNumber", 95, 320);
        Sign(panel.transform, "Times", "×", 160, 320);
        var second = Number(panel.transform, "SecondNumber", 225, 320);
        Sign(panel.transform, "Equals", "=", 290, 320);
        var box = new SceneObject("AnswerBox", panel.transform);
        // Place takes the centre, counted from the parent's top left corner, so the answer at
        // (130, 50) lands in the middle of this 260 by 100 box.
        box.AddComponent<UiRect>().Place(230, 430, 260, 100);
        box.AddComponent<Image>(i =>
        {
            i.color = Color.White;
            i.raycastTarget = false;
        });
        var answer = Number(box.transform, "Answer", 130, 50);
        answer.text = "";
        answer.fontSize = 60;

        // The order of the list is the layout, three keys to a row, so GateClear, Digit0 and
        // GateOk form the bottom row. A negative digit marks a command key: -1 clears, -2 checks,
        // and both show an icon where the others get a number.
        var keys = new (string name, string face, string? icon, int digit)[]
        {
            ("Digit1", "button_round_blue", null, 1), ("Digit2", "button_round_blue", null, 2), ("Digit3", "button_round_blue", null, 3),
            ("Digit4", "button_round_blue", null, 4), ("Digit5", "button_round_blue", null, 5), ("Digit6", "button_round_blue", null, 6),
            ("Digit7", "button_round_blue", null, 7), ("Digit8", "button_round_blue", null, 8), ("Digit9", "button_round_blue", null, 9),
            ("GateClear", "button_round_yellow", "icon_back", -1), ("Digit0", "button_round_blue", null, 0), ("GateOk", "button_round_green", "icon_check", -2),
        };
        var buttons = new Button[keys.Length];
        for (var k = 0; k < keys.Length; k++)
        {
            var (name, face, icon, digit) = keys[k];
            // Column and row follow from k: Digit0 has k = 10, so 10 % 3 = 1 and 10 / 3 = 3 put it
            // at x 668, y 434.
            var x = 560 + k % 3 * KeyStep;
            var y = 110 + k / 3 * KeyStep;
            buttons[k] = MenuKit.SpriteButton(panel.transform, name, face, icon, x, y, Key, Key, 56);
            if (digit >= 0)
            {
                // The label's centre is at 88 * 74 / 160 = 40.7, a little above the key's middle
                // at 44.
                var label = Number(buttons[k].transform, "Label", Key / 2, Key * 74f / 160f, Color.White);
                label.text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
                label.fontSize = 46;
                label.outline = true;
                label.outlineColor = MenuKit.Ink;
                label.outlineWidth = 4;
            }
        }
        var close = MenuKit.SpriteButton(panel.transform, "GateClose", "button_round_red", "icon_close", PanelW - 20, 20, 100, 100, 64);

        var gate = root.AddComponent<ParentalControl>(g =>
        {
            g.firstNumb = first;
            g.secondNumb = second;
            g.awnser = answer;
            g.narration = ManagerSound.NarrationKey("parental_gate");
            g.wrongSound = SoundBank.Get("wrong");
        });
        for (var k = 0; k < keys.Length; k++)
        {
            // Declared inside the loop so that each digit handler captures its own value; a
            // captured k would have reached keys.Length by the time of a click.
            var digit = keys[k].digit;
            buttons[k].onClick.AddListener(digit switch
            {
                -1 => gate.ResetAwnser,
                -2 => gate.CheckAwnser,
                _ => () => gate.CallbackNumber(digit),
            });
        }
        close.onClick.AddListener(gate.CallbackClose);
    }

    /// <summary>
    /// Makes the large centred label shared by the factors, the signs, the answer and the key
    /// faces; a null colour means MenuKit.Ink.
    /// </summary>
    private static Label Number(Transform parent, string name, float x, float y, Color? colour = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(x, y, 120, 90);
        return o.AddComponent<Label>(l =>
        {
            l.fontSize = 64;
            l.bold = true;
            l.color = colour ?? MenuKit.Ink;
            l.alignment = Alignment.MiddleCenter;
            l.raycastTarget = false;
        });
    }

    private static void Sign(Transform parent, string name, string sign, float x, float y) => Number(parent, name, x, y).text = sign;
}
