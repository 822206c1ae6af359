using System.Numerics;
using Quorvel;
using Skylorn.Engine;

/// <summary>A level area that can be laid down again after it scrolled away: it puts its props back as they were made.</summary>
public interface IScrollArea
{
    void Rearm();
}

/// <summary>
/// The stream of level areas the flight and the dodger scroll past: ordinary areas picked at
/// random (never the same one twice in a row), laid end to end, and the end area once asked for.
/// At most <see cref="bufferSize"/> areas are down at once; the oldest makes way for the next.
/// Copies are kept and laid down again rather than made anew, so however long a run lasts the
/// world holds the same objects from the first second, and laying an area down costs no building.
/// </summary>
public sealed class AreaChain
{
    private readonly SceneObject[] templates;
    private readonly Transform parent;
    private readonly SceneObject?[] buffer;
    private readonly List<SceneObject>[] spare;
    private readonly string owner;

    public AreaChain(string owner, SceneObject[] templates, Transform parent, int bufferSize, float areaWidth)
    {
        this.owner = owner;
        this.templates = templates;
        this.parent = parent;
        this.areaWidth = areaWidth;
        if (bufferSize < 1)
        {
            Log.Warning($"{owner}: an area buffer of {bufferSize} cannot hold the area in play; 1 is used");
            bufferSize = 1;
        }
        buffer = new SceneObject?[bufferSize];
        spare = new List<SceneObject>[templates.Length];
        for (var i = 0; i < spare.Length; i++)
        {
            spare[i] = new List<SceneObject>(2);
        }
        if (OrdinaryCount < 2)
        {
            Log.Warning($"{owner}: {OrdinaryCount} ordinary area(s); an area will follow itself");
        }
        // Never twice in a row, so an area can be down at most every other slot; the end area comes once.
        var each = OrdinaryCount < 2 ? bufferSize : (bufferSize + 1) / 2;
        for (var i = 0; i < templates.Length; i++)
        {
            for (var k = i == templates.Length - 1 ? 1 : each; k > 0; k--)
            {
                Make(i);
            }
        }
    }

    public int bufferSize => buffer.Length;

    public float areaWidth { get; }

    /// <summary>Where the next area starts, in the parent's space; 0 at first.</summary>
    public float nextAreaPos { get; private set; }

    /// <summary>The template index of the area laid down last; −1 before the first.</summary>
    public int lastArea { get; private set; } = -1;

    public int levelAreasBufferIndex { get; private set; }

    /// <summary>The end area has been laid down.</summary>
    public bool isFinished { get; private set; }

    /// <summary>Copies made: all of them when the chain is set up, and never another while it runs.</summary>
    public int copiesMade { get; private set; }

    /// <summary>The ordinary areas: every template but the last, which is the end area.</summary>
    public int OrdinaryCount => Math.Max(0, templates.Length - 1);

    /// <summary>The area in a buffer slot, or null.</summary>
    public SceneObject? Slot(int i) => buffer[i];

    /// <summary>A random ordinary area, never the last one laid down while there is another to choose.</summary>
    public int PickOrdinary()
    {
        var n = OrdinaryCount;
        if (n <= 1)
        {
            return 0;
        }
        int index;
        do
        {
            index = Rng.Range(0, n);
        }
        while (index == lastArea);
        return index;
    }

    /// <summary>Lays down the end area (the last template).</summary>
    public SceneObject? LoadEnd(float notBefore)
    {
        isFinished = true;
        return Load(templates.Length - 1, notBefore);
    }

    /// <summary>
    /// Lays template <paramref name="index"/> down right after the previous area, or at
    /// <paramref name="notBefore"/> (the parent's space) if that is further on.
    /// </summary>
    public SceneObject? Load(int index, float notBefore)
    {
        if (index < 0 || index >= templates.Length)
        {
            return null;
        }
        var old = buffer[levelAreasBufferIndex];
        if (old != null)
        {
            Recycle(old);
            buffer[levelAreasBufferIndex] = null;
        }
        lastArea = index;
        var area = Take(index);
        var x = MathF.Max(notBefore, nextAreaPos);
        area.transform.localPosition = new Vector2(x, 0);
        area.SetActive(true);
        nextAreaPos = x + areaWidth;
        buffer[levelAreasBufferIndex] = area;
        levelAreasBufferIndex = (levelAreasBufferIndex + 1) % buffer.Length;
        return area;
    }

    private SceneObject Take(int index)
    {
        var list = spare[index];
        for (var i = 0; i < list.Count; i++)
        {
            var copy = list[i];
            if (!copy.activeSelf && !InBuffer(copy))
            {
                copy.GetComponent<IScrollArea>()?.Rearm();
                return copy;
            }
        }
        return Make(index);
    }

    private SceneObject Make(int index)
    {
        var made = SceneObject.Instantiate(templates[index], parent);
        made.SetActive(false);
        spare[index].Add(made);
        copiesMade++;
        return made;
    }

    private bool InBuffer(SceneObject o)
    {
        foreach (var b in buffer)
        {
            if (b == o)
            {
                return true;
            }
        }
        return false;
    }

    private static void Recycle(SceneObject area) => area.SetActive(false);

    /// <summary>The area a buffer slot back from the newest: 1 is the newest, 2 the one before it.</summary>
    public SceneObject? Previous(int back)
    {
        if (back < 1 || back > buffer.Length)
        {
            return null;
        }
        var i = ((levelAreasBufferIndex - back) % buffer.Length + buffer.Length) % buffer.Length;
        return buffer[i];
    }

    public override string ToString() => $"{owner} areas: last {lastArea}, next at {nextAreaPos:0.0}, {copiesMade} copies";
}
