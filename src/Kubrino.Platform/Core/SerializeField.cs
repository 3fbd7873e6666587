namespace Kubrino.Platform;

/// <summary>Marks a private field as editor-set data: it is copied when a template is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute;
