using Skylorn.Engine;

/// <summary>The ad manager, the cross-promotion and the consent check, in the persistent layer so they outlive every screen.</summary>
public static class OnlineServices
{
    public static void Build(Transform root)
    {
        var ads = new SceneObject("AdsManager", root).AddComponent<AdsManager>();
        new SceneObject("ConsentManager", root).AddComponent<ConsentManager>();
        ads.crossPromoManager = CrossPromoScene.Build(root);
    }
}
