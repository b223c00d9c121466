namespace Engine.Content.Catalogue;

/// <summary>One "name": value pair of a JSON object, with where its name starts.</summary>
public sealed record JMember(string Name, int Line, int Column, JNode Value);
