global using System.Numerics;
global using Kubrino.Platform;
