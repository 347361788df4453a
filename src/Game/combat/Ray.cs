using System.Numerics;

namespace Stickbrawl;

/// <summary>A cast ray: where it starts and which way it goes.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction);
