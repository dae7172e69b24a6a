namespace Vitrine.App;

/// <summary>The start-up availability test has ended.</summary>
public delegate void ARSupportHandler(bool hasSupport);
