namespace Kovalamaca;

/// <summary>The ad start-up of the scenes that carry it under this name.</summary>
public sealed class ReklamScript : ReklamBaslatici;
