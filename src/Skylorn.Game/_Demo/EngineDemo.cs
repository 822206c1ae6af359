using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game;

/// <summary>A scene that shows every kind of the engine at work, for looking at and for CI.</summary>
public static class EngineDemo
{
    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#8fd3ff");
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var fill = new SceneObject("Fill", canvas.transform);
        fill.AddComponent<UiRect>().Place(667, 375, 200, 200);
        var img = fill.AddComponent<Image>();
        img.color = Color.Hex("#ffb000");
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        fill.AddComponent<DemoFiller>();
    }
}

/// <summary>Fills its image round and round.</summary>
public sealed class DemoFiller : Component
{
    protected override void Update()
    {
        var img = GetComponent<Image>();
        if (img != null)
        {
            img.fillAmount = Time.time * 0.25f % 1f;
        }
    }
}
