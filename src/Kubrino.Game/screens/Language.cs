namespace Kubrino.Game;

/// <summary>The interface's languages: the shipped texts (mostly Chinese and English as they stand) or English throughout.</summary>
public enum Language
{
    Chinese,
    English,
}
