using Skylorn.Engine;
using Skylorn.Game.Tests.Album;

namespace Skylorn.Game.Tests.Gate;

/// <summary>
/// The privacy link from the language menu, as a parent would open it: the gate answered wrong
/// (nothing opens, a new question), then right (the address goes to the system's opener after the
/// pause), and once more closed with the back key (nothing opens). The numbers are read off the
/// screen's labels. tests/e2e/gate.sh runs it and keeps the screenshots.
/// </summary>
public sealed class GateEndToEnd : MetaRun
{
    public GateEndToEnd()
        : base("SKYLORN_GATE_E2E_OUT", "gate")
    {
    }

    [Fact]
    public void The_privacy_page_opens_only_after_the_right_answer()
    {
        Start("Menu", 8);
        Platform.OpenedUrls.Clear();
        Frames(60);
        Tap("Options");
        Frames(30);
        Tap("Language");
        WaitUntil(() => SceneObject.Find("PrivacyPolicy") is { activeInHierarchy: true }, 3, "the language menu");
        Frames(30);
        Shot("gate-1-language-menu");
        Tap("PrivacyPolicy", 1);
        var gate = WaitFor(() => SceneObject.FindFirst<ParentalControl>(), 3, "the gate");
        Frames(20);
        Shot("gate-2-question");

        var (x, y) = ShownFactors(gate);
        TypeOnPad((x * y + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Shot("gate-3-wrong-typed");
        Tap("GateOk");
        Frames(10);
        Assert.Empty(Platform.OpenedUrls);
        Assert.Equal("", gate.awnser!.text);
        Assert.Contains("INFO Parental gate: wrong answer, a new question", LogLines);
        Shot("gate-4-new-question");

        (x, y) = ShownFactors(gate);
        TypeOnPad((x * y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Tap("GateOk", 1);
        Assert.Empty(Platform.OpenedUrls);
        Frames(30);
        Assert.Equal(new[] { UrlButton.PrivacyPolicyUrl }, Platform.OpenedUrls);
        Assert.Contains("INFO Opening https://skylorn.example/privacy-policy/", LogLines);
        Assert.Null(SceneObject.FindFirst<ParentalControl>());
        Shot("gate-5-opened");

        // Once more, closed with the back key: nothing opens, and the language menu is still there.
        Tap("PrivacyPolicy");
        WaitFor(() => SceneObject.FindFirst<ParentalControl>(), 3, "the gate again");
        Frames(10);
        Key(Skylorn.Engine.Key.Escape);
        Frames(40);
        Assert.Null(SceneObject.FindFirst<ParentalControl>());
        Assert.Single(Platform.OpenedUrls);
        Assert.True(Menu.Language.Current is { isDestroyed: false }, "the back key closes the gate only");
        Assert.True(SceneObject.Find("PrivacyPolicy") is { activeInHierarchy: true });
        Shot("gate-6-closed");
        AssertNoErrors();
        AssertShots();
    }

    private static (int x, int y) ShownFactors(ParentalControl gate) =>
        (int.Parse(gate.firstNumb!.text, System.Globalization.CultureInfo.InvariantCulture), int.Parse(gate.secondNumb!.text, System.Globalization.CultureInfo.InvariantCulture));

    private void TypeOnPad(string digits)
    {
        var n = 0;
        foreach (var d in digits)
        {
            Tap("Digit" + d, n++ % 2);
        }
    }
}
