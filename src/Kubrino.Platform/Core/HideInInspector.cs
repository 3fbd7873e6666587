namespace Kubrino.Platform;

/// <summary>Editor-only marker; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class HideInInspector : Attribute;
