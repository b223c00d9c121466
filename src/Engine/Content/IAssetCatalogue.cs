namespace Engine.Content;

/// <summary>Content by path ("LEVEL/WORLD 1/Level 1", "templates/bomb"): templates and other loaded assets.</summary>
public interface IAssetCatalogue
{
    /// <summary>The asset at the path if it exists and is a T; otherwise null.</summary>
    T? Load<T>(string path) where T : class;
    bool Exists(string path);
}
