/*
 * Checks how the consent and audience services translate the Java side's texts into enum values.
 * The constructor scripts the service manager to hand out two fake Java objects, and each test
 * then sets what those objects answer before reading through the service or provider.
 */
using Mirlix.Publishing.Consent;
using Mirlix.Publishing.Sdk;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class ConsentAndAudienceTests : PublishingFixture
{
    private readonly FakeJavaObject _consent;
    private readonly FakeJavaObject _audience;

    public ConsentAndAudienceTests()
    {
        _consent = new FakeJavaObject("ConsentInstructor", Sdk.Log);
        _audience = new FakeJavaObject("Audience", Sdk.Log);
        // Scripted before SetUp, so both objects are in place whenever the services are first
        // asked for.
        Sdk.ServiceManager.Answer("getConsentInstructor", _consent).Answer("getAudience", _audience);
        SetUp();
    }

    /// <summary>
    /// Letter case is ignored but spaces are not trimmed: "pa" reads as PA, while "pa " and null
    /// become UNKNOWN. Of the values here, only NPA and PA offer the privacy option.
    /// </summary>
    [Theory]
    [InlineData("NPA", ConsentType.NPA, true)]
    [InlineData("pa", ConsentType.PA, true)]
    [InlineData("pa ", ConsentType.UNKNOWN, false)]
    [InlineData("NE", ConsentType.NE, false)]
    [InlineData(null, ConsentType.UNKNOWN, false)]
    public void The_consent_is_read_from_its_text_and_the_privacy_option_follows_it(string? text, ConsentType consent, bool offered)
    {
        _consent.Answer("getConsentStr", text);
        var service = WEXAMgr.Instance.GetConsentService()!;

        Assert.Equal(consent, service.GetConsent());
        Assert.Equal(offered, service.ShouldShowPrivacyPolicyOption());
        service.SetConsent(ConsentType.UA);
        Assert.True(Sdk.Log.Has("ConsentInstructor.setConsent(UA)"));
    }

    /// <summary>
    /// Unlike the consent text, this match is case-sensitive: "Mixed" is not recognised and falls
    /// back to NON_CHILDREN.
    /// </summary>
    [Theory]
    [InlineData("children", WEXAAudienceMode.CHILDREN)]
    [InlineData("mixed-non-children", WEXAAudienceMode.MIXED_NON_CHILDREN)]
    [InlineData("mixed", WEXAAudienceMode.MIXED_UNKNOWN)]
    [InlineData("Mixed", WEXAAudienceMode.NON_CHILDREN)]
    public void The_audience_mode_is_read_exactly(string text, WEXAAudienceMode mode)
    {
        // The mode arrives as a Java object whose toString gives the text, so the fake needs this
        // second object between them.
        var value = new FakeJavaObject("AudienceMode", Sdk.Log);
        value.Answer("toString", text);
        _audience.Answer("getAudienceMode", value).Answer("getAge", 12);
        var provider = new WexaAudienceProvider();
        provider.Init();

        Assert.Equal(mode, provider.GetAudienceMode());
        Assert.Equal(12, provider.GetAge());
    }

    [Fact]
    public void Without_the_sdk_the_audience_answers_no_age_and_non_children()
    {
        // Init is deliberately left out, so the provider has no Java object and must answer its
        // defaults.
        var provider = new WexaAudienceProvider();
        Assert.Equal((-1, WEXAAudienceMode.NON_CHILDREN), (provider.GetAge(), provider.GetAudienceMode()));
    }
}
