namespace Engine.Content;

/// <summary>Content by path ("levels/meadow", "templates/crate"): templates and other loaded assets.</summary>
public interface IAssetCatalogue
{
    /// <summary>The asset at the path if it exists and is a T; otherwise null.</summary>
    T? Load<T>(string path) where T : class;
    bool Exists(string path);
}
