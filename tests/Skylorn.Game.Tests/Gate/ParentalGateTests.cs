using Quorvel;
using Skylorn.Engine;
using Skylorn.Game.Tests.Menus;

namespace Skylorn.Game.Tests.Gate;

/// <summary>The parental gate: the exact answer opens, anything else asks again, closing opens nothing; and only https leaves the game.</summary>
public sealed class ParentalGateTests : MenusTestBase
{
    private const string Page = "https://skylorn.example/privacy-policy/";

    private ParentalControl OpenGate(int x, int y)
    {
        StartMain();
        Scenes.Register(ParentalControl.SceneName, ParentalControlScene.Build);
        Platform.OpenedUrls.Clear();
        UrlButton.OpenGuarded(Page);
        Host.Frames(3);
        var gate = SceneObject.FindFirst<ParentalControl>()!;
        gate.op = new Operation { x = x, y = y, z = x * y };
        return gate;
    }

    private void Type(ParentalControl gate, string digits)
    {
        foreach (var d in digits)
        {
            gate.CallbackNumber(d - '0');
        }
        gate.CheckAwnser();
        Host.Frames(1);
    }

    [Theory]
    [InlineData("42", true)]
    [InlineData("24", false)]
    [InlineData("042", false)]
    [InlineData(" 42", false)]
    [InlineData("", false)]
    public void The_answer_is_checked_on_its_exact_text(string typed, bool right) =>
        Assert.Equal(right, ParentalControl.IsRight(typed, new Operation { x = 7, y = 6, z = 42 }));

    [Fact]
    public void Both_factors_are_always_between_1_and_8()
    {
        var gate = OpenGate(1, 1);
        Rng.Seed(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 400; i++)
        {
            gate.SetOperation();
            Assert.InRange(gate.op.x, 1, 8);
            Assert.InRange(gate.op.y, 1, 8);
            Assert.Equal(gate.op.x * gate.op.y, gate.op.z);
            seen.Add(gate.op.x);
        }
        Assert.Equal(8, seen.Count);
    }

    [Fact]
    public void A_wrong_answer_asks_again_and_opens_nothing_the_right_one_opens_after_the_pause()
    {
        var gate = OpenGate(7, 6);
        Type(gate, "24");
        Assert.Equal("", gate.awnser!.text);
        Assert.True(gate.op.x is >= 1 and <= 8);
        Type(gate, "0" + gate.op.z);
        Assert.Equal("", gate.awnser.text);
        Assert.Empty(Platform.OpenedUrls);

        gate.op = new Operation { x = 7, y = 6, z = 42 };
        gate.CallbackNumber(4);
        gate.CallbackNumber(2);
        gate.CheckAwnser();
        gate.CheckAwnser();
        Host.Frames((int)(ParentalControl.SolveDelay * 60) - 3);
        Assert.Empty(Platform.OpenedUrls);
        Host.Frames(6);
        Assert.Equal(new[] { Page }, Platform.OpenedUrls);
        Assert.Null(SceneObject.FindFirst<ParentalControl>());
        Assert.False(ParentalControl.parentalControlOpened);
        Assert.Null(ParentalControl.solutionCallback);
    }

    [Fact]
    public void Clear_empties_the_answer_and_close_or_the_back_key_runs_nothing()
    {
        var gate = OpenGate(3, 3);
        gate.CallbackNumber(9);
        gate.ResetAwnser();
        Assert.Equal("", gate.awnser!.text);
        for (var i = 0; i < 6; i++)
        {
            gate.CallbackNumber(1);
        }
        Assert.Equal(ParentalControl.MaxDigits, gate.awnser.text.Length);
        gate.CallbackClose();
        Host.Frames(2);
        Assert.Null(SceneObject.FindFirst<ParentalControl>());

        UrlButton.OpenGuarded(Page);
        Host.Frames(3);
        Assert.NotNull(SceneObject.FindFirst<ParentalControl>());
        Host.Key(Skylorn.Engine.Key.Escape);
        Host.Frames(2);
        Assert.Null(SceneObject.FindFirst<ParentalControl>());
        Assert.Empty(Platform.OpenedUrls);
    }

    [Theory]
    [InlineData("https://skylorn.example/privacy-policy/", "https://skylorn.example/privacy-policy/")]
    [InlineData("HTTPS://Skylorn.Example/a?b=1", "https://skylorn.example/a?b=1")]
    [InlineData("http://skylorn.example/", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("https://someone:secret@skylorn.example/", null)]
    [InlineData("skylorn.example/privacy", null)]
    [InlineData("", null)]
    public void Only_plain_https_addresses_leave_the_game(string address, string? opened) => Assert.Equal(opened, UrlButton.Safe(address));

    [Fact]
    public void A_refused_address_opens_no_gate_and_the_site_setting_falls_back_to_the_project_page()
    {
        StartMain();
        Scenes.Register(ParentalControl.SceneName, ParentalControlScene.Build);
        UrlButton.OpenGuarded("http://skylorn.example/");
        Host.Frames(3);
        Assert.Null(SceneObject.FindFirst<ParentalControl>());
        Assert.Null(ParentalControl.solutionCallback);

        Assert.Equal(Page, UrlButton.PrivacyPolicyUrl);
        Settings.SetString(UrlButton.SiteSetting, "https://help.skylorn.example/");
        Assert.Equal("https://help.skylorn.example/privacy-policy/", UrlButton.PrivacyPolicyUrl);
        Settings.SetString(UrlButton.SiteSetting, "ftp://skylorn.example");
        Assert.Equal(Page, UrlButton.PrivacyPolicyUrl);
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message.Contains(UrlButton.SiteSetting, StringComparison.Ordinal));
    }
}
