using Skylorn.Engine;

/// <summary>
/// A second camera that sits where the scene's main camera is and draws only the effects layer
/// (star bursts, flying coins) into a picture shown over the interface, so that a burst set off
/// behind a menu or a panel is still seen. It draws only while something on that layer is alive.
/// </summary>
public sealed class ScreenEffectsCamera : Component
{
    /// <summary>The object layer of the effects; the scenes' own cameras leave it to this one.</summary>
    public const int EffectsLayer = 8;

    public const int EffectsMask = 1 << EffectsLayer;

    /// <summary>Covers the whole window and shows <see cref="texture"/>.</summary>
    public RawImage? targetImage;

    public Camera? cam;
    public RenderTexture? texture;
    public Transform? mainCamera;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
        if (cam == null)
        {
            Log.Warning("ScreenEffectsCamera: there is no camera to draw the effects with");
            return;
        }
        cam.enabled = true;
        cam.cullingMask = EffectsMask;
        cam.clearFlags = CameraClear.SolidColor;
        cam.backgroundColor = Color.Clear;
        cam.depth = 100;
        MakeTexture();
        if (targetImage != null)
        {
            targetImage.color = Color.White;
            targetImage.raycastTarget = false;
        }
    }

    protected override void OnEnable()
    {
        Scenes.sceneLoaded -= OnSceneLoaded;
        Scenes.sceneLoaded += OnSceneLoaded;
        Screen.resized -= MakeTexture;
        Screen.resized += MakeTexture;
    }

    protected override void OnDisable()
    {
        Scenes.sceneLoaded -= OnSceneLoaded;
        Screen.resized -= MakeTexture;
    }

    protected override void Start() => TakeMainCamera();

    private void OnSceneLoaded(Scene scene, LoadMode mode) => TakeMainCamera();

    private void MakeTexture()
    {
        if (cam == null)
        {
            return;
        }
        var old = texture;
        texture = new RenderTexture(Math.Max(1, Screen.width), Math.Max(1, Screen.height), "screen effects");
        cam.targetTexture = texture;
        if (targetImage != null)
        {
            targetImage.texture = texture;
        }
        if (old != null && Graphics.Backend != null)
        {
            Graphics.Backend.DestroyTexture(old.Id);
        }
    }

    private void TakeMainCamera()
    {
        Camera? main = null;
        var all = Camera.allCameras;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c == cam || c.targetTexture != null)
            {
                continue;
            }
            if (c.CompareTag("MainCamera"))
            {
                main = c;
                break;
            }
            main ??= c;
        }
        mainCamera = main?.transform;
        if (main == null || cam == null)
        {
            return;
        }
        cam.orthographicSize = main.orthographicSize;
        // The effects are drawn once, over the interface, not also under it by the scene's camera.
        main.cullingMask &= ~EffectsMask;
    }

    protected override void LateUpdate()
    {
        if (mainCamera != null && mainCamera.sceneObject.destroyed)
        {
            mainCamera = null;
        }
        if (mainCamera == null)
        {
            TakeMainCamera();
        }
        if (mainCamera != null)
        {
            transform.position = mainCamera.position;
        }
        // A full-window pass costs as much as the scene itself; with nothing to show it is skipped.
        var busy = AnythingToDraw();
        if (cam != null && cam.enabled != busy)
        {
            cam.enabled = busy;
        }
        if (targetImage != null && targetImage.enabled != busy)
        {
            targetImage.enabled = busy;
        }
    }

    private static bool AnythingToDraw()
    {
        var w = Wallet.instance;
        if (w == null)
        {
            return false;
        }
        if ((w.starsPS != null && w.starsPS.particleCount > 0) || (w.starsPSBig != null && w.starsPSBig.particleCount > 0))
        {
            return true;
        }
        // Flying coins are children of the wallet; its coin template is kept there switched off.
        var t = w.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var o = t.GetChild(i).sceneObject;
            if (o.activeSelf && o.GetComponent<CoinAnimation>() != null)
            {
                return true;
            }
        }
        return false;
    }
}
