global using Timer = Arrowsong.Core.Timer;
