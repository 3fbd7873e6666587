/*
 * Passes the arguments to LevelToolCommands.Run and returns its result as the exit code.
 */
using Kubrino.LevelTool;

return LevelToolCommands.Run(args);
