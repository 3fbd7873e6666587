global using System.Numerics;
global using Kubrino.Platform;
global using Kubrino.Platform.UI;
