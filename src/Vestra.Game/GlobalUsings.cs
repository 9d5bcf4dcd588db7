global using Vestra.Game.Core;
global using Vestra.Game.Market;
global using Vestra.Game.Platform;
global using Vestra.Game.Progress;
global using Vestra.Game.Services;
global using Vestra.Game.Trade;
