using CommonUtils;

namespace GameLogic.Quality;

/// <summary>
/// Turns a device description into the device's quality record: a known model's data-set entry completed
/// from its memory band, else the memory band's own record, else a record built from nothing; listed
/// graphics devices get their replacement record, and too little memory refuses the device.
/// </summary>
public static class DeviceClassifier
{
    public const string AndroidPlatform = "Android";

    public static QualityDeviceData Classify(DeviceInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var processing = QualityManager.Processing;
        if (processing is null || !processing.ignoreDatabaseContent)
        {
            var known = QualityManager.FindDataSetDevice(info.deviceModel);
            if (known is not null) return ApplyMinimumMemory(info, ApplyGpuOverrides(info, CompleteFromPreset(info, known)));
        }
        return ClassifyByPresets(info);
    }

    /// <summary>A device no data set names: its memory band's record as configured, else a record built from nothing.</summary>
    public static QualityDeviceData ClassifyByPresets(DeviceInfo info)
    {
        var preset = FindPreset(info);
        if (preset is not null) return preset.deviceData;
        var built = new QualityDeviceData
        {
            debugResolutionMultiplier = 1.0f,
            isDisabled = false,
            crispyUiMode = false,
        };
        return ApplyGpuAndMemoryRules(info, built);
    }

    /// <summary>Fills what a data-set entry leaves open from the device's memory band: resolution level, maximum size, refusal.</summary>
    public static QualityDeviceData CompleteFromPreset(DeviceInfo info, QualityDeviceData record)
    {
        var preset = FindPreset(info);
        if (preset is null) return record;
        if (!record.resolutionLevel.HasValue) record.resolutionLevel = ResolutionLevelFromDensity(preset, info);
        var aspect = info.originalResolutionY == 0 ? 0f : info.originalResolutionX / (float)info.originalResolutionY;
        var hasX = record.overrideMaxResolutionX.HasValue;
        var hasY = record.overrideMaxResolutionY.HasValue;
        // A screen of no height has no aspect ratio to complete the other side with.
        if (aspect > 0f && hasX && !hasY)
            record.overrideMaxResolutionY = (int)MathF.Round(record.overrideMaxResolutionX.Value / aspect, MidpointRounding.ToEven);
        else if (aspect > 0f && hasY && !hasX)
            record.overrideMaxResolutionX = (int)MathF.Round(aspect * record.overrideMaxResolutionY.Value, MidpointRounding.ToEven);
        if (!record.isDisabled.HasValue) record.isDisabled = false;
        return record;
    }

    /// <summary>The first preset of the device's platform whose memory band holds the device's memory.</summary>
    public static QualityPreset? FindPreset(DeviceInfo info)
    {
        var processing = QualityManager.Processing;
        if (processing is null) return null;
        var presets = string.Equals(info.platform, AndroidPlatform, StringComparison.Ordinal) ? processing.androidPresets : processing.iosPresets;
        foreach (var preset in presets ?? [])
            if (preset is not null && preset.memoryFrom <= info.memorySize && info.memorySize <= preset.memoryTo) return preset;
        return null;
    }

    /// <summary>The target density of the first band whose diagonal range (from, to] holds the diagonal; 0 when none does.</summary>
    public static int TargetPpiFor(QualityPreset preset, float diagonal)
    {
        foreach (var band in preset.targetPpi ?? [])
            if (band is not null && band.from < diagonal && diagonal <= band.to) return band.ppi;
        return 0;
    }

    /// <summary>
    /// The resolution level a screen's density earns: the top level when the screen is no denser than the
    /// target, else one below the highest threshold the ratio target / actual reaches (so a match at the
    /// first threshold gives −1, which the resolution rule clamps to the lowest level).
    /// </summary>
    public static int ResolutionLevelFromDensity(QualityPreset preset, DeviceInfo info)
    {
        var target = TargetPpiFor(preset, info.screenSizeInches);
        var density = info.dpi;
        if (density <= target) return 5;
        var ratio = (double)(target / density);
        var thresholds = QualityManager.Processing?.screenResolutionMultipliers ?? [];
        for (var k = thresholds.Length - 1; k >= 0; k--)
            if (thresholds[k] <= ratio) return k - 1;
        return 5;
    }

    /// <summary>
    /// The replacement record of the first entry listing the device's graphics device (an entry's name that
    /// contains the device's), or <paramref name="record"/> itself. The replacement is a copy, so the
    /// memory rule never writes into the configuration.
    /// </summary>
    public static QualityDeviceData ApplyGpuOverrides(DeviceInfo info, QualityDeviceData record)
    {
        if (string.IsNullOrWhiteSpace(info.gpuModel)) return record;
        foreach (var entry in QualityManager.Processing?.gpuBasedOverrides ?? [])
        {
            if (entry?.gpuModels is null || entry.overrides is null) continue;
            foreach (var model in entry.gpuModels)
                if (model is not null && model.Contains(info.gpuModel, StringComparison.Ordinal)) return entry.overrides.DeepCopy()!;
        }
        return record;
    }

    /// <summary>Refuses the device (sets <c>isDisabled</c>) when its memory is below the required minimum.</summary>
    public static QualityDeviceData ApplyMinimumMemory(DeviceInfo info, QualityDeviceData record)
    {
        var processing = QualityManager.Processing;
        if (processing is not null && info.memorySize < processing.minimumRamRequired) record.isDisabled = true;
        return record;
    }

    public static QualityDeviceData ApplyGpuAndMemoryRules(DeviceInfo info, QualityDeviceData record)
        => ApplyMinimumMemory(info, ApplyGpuOverrides(info, record));
}
