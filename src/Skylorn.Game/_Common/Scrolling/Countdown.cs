using System.Collections;
using Skylorn.Engine;

/// <summary>
/// The "3", "2", "1", "GO!" that starts the flight, the dodger and the platform shapes: each number
/// a second with its tick, then "GO!" with its own sound for a second, then the game begins.
/// </summary>
public static class Countdown
{
    public const string Go = "GO!";

    public static IEnumerator Run(Label? text, float from, AudioClip? tick, AudioClip? go, Action begin)
    {
        text?.sceneObject.SetActive(true);
        var timer = from;
        while (timer > 0)
        {
            text?.SetText((int)MathF.Ceiling(timer));
            ManagerSound.PlayEffect(tick);
            yield return new WaitSeconds(1f);
            timer -= 1;
        }
        ManagerSound.PlayEffect(go);
        if (text != null)
        {
            text.text = Go;
        }
        yield return new WaitSeconds(1f);
        text?.sceneObject.SetActive(false);
        begin();
    }
}
