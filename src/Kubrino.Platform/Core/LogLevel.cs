/*
 * Orders log severities from Info (0) up to Exception (3).
 */
namespace Kubrino.Platform;

public enum LogLevel { Info, Warning, Error, Exception }
