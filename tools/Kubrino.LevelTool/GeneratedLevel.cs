namespace Kubrino.LevelTool;

/// <summary>One level of a generated pack and what the analyzer says about it.</summary>
internal sealed record GeneratedLevel(int Number, string Line, string Shape, LevelReport Report);
