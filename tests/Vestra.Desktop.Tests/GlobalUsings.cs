global using Log = Vestra.Game.Platform.Log;
