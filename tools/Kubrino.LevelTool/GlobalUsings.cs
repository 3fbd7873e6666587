global using Kubrino.Game;
global using Kubrino.Platform;
