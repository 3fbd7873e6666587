namespace Kubrino.Platform;

/// <summary>Base of the values a frame routine may yield.</summary>
public abstract class YieldInstruction;
