namespace Norvane.Injection.Tests.Other;

/// <summary>A second type with the short name "Service", for type-name resolution.</summary>
public class Service { }
