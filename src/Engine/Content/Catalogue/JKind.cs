namespace Engine.Content.Catalogue;

/// <summary>What a JSON node holds.</summary>
public enum JKind { Null, False, True, Number, String, Array, Object }
