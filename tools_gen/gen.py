# one-off generator of content record classes (not committed)
import os, re
OUT='/work/wt-data-model/src/Game/data/Content/Records'
os.makedirs(OUT, exist_ok=True)
ENUMS = {
 'ImpactType': 'Money 0, Booster 1, Pin 2, HubCustomization 3, CharacterCustomization 4, OfferReRoll 5, OpenImpactBox 6, RandomImpact 7, BattlePassPremiumUnlock 8',
 'RarityType': 'Common 0, Uncommon 1, Rare 2, Legendary 3, Epic 4',
 'DialogType': 'CutScene 0, FirstLevel 1, SecondLevel 2, ThirdLevel 3, NewbieEvent 4',
 'BoosterType': 'EnergyDrink 0, MoneyBox 1, Invulnerability 2, Inspiration 3, Tirelessness 4, Alacrity 5, Reinforcement 6',
 'RestrictionType': 'Counter 0, Timer 1',
 'PinType': 'NoTriggerTrigger 0, TriggerTrigger 1, NoTriggerNoTrigger 2, Trigger 3, NoTrigger 4',
 'TriggerType': 'XPerfect 0, Error 1, NoError 2, LevelDifficultyStart 3',
 'NoTriggerType': 'HealthPercent 0, HealthInteger 1, StaminaPercent 2, StaminaInteger 3, IncomePercent 4, IncomeInteger 5, MaxComboDifficulty 6',
 'Effect': 'Health 0, Stamina 1, Income 2, HealthPercent 3, StaminaPercent 4, IncomePercent 5, MaxComboDifficulty 6, StaminaMaxAmount 7',
 'LevelDifficulty': 'Easy 0, Normal 1, Hard 2',
 'HubCustomizationCategoryType': 'Arch 0, Furniture 1, Gadgets 2',
 'ShopCategoryType': 'Boosters 1, Customization 2',
 'PriceType': 'Soft 1',
}
EDOC = {
 'RarityType': 'Legendary is 3 and Epic 4 on the wire; RarityContent.order carries the rank used for sorting.',
}
for name, vals in ENUMS.items():
    lines = ["namespace UserContent;", ""]
    if name in EDOC: lines += [f"/// <summary>{EDOC[name]}</summary>"]
    lines += [f"public enum {name}", "{"]
    for v in vals.split(', '):
        n, num = v.split(' ')
        lines.append(f"    {n} = {num},")
    lines += ["}", ""]
    open(f"{OUT}/{name}.cs",'w').write("\n".join(lines))

T = {'s':'string?','i':'int','l':'long','f':'float','b':'bool','d':'DateTime'}
def ftype(t):
    if t in T: return T[t]
    if t.startswith('L:'): return f"List<{t[2:]}>?"
    return t  # enum or nested
def fields(spec, indent):
    out=[]
    for f in spec.split():
        n,t=f.split('=')
        typ=ftype(t)
        out.append(f"{indent}public {typ} {n};")
    return out

def cls(name, spec, nested=(), doc=None, ns='UserContent', usings=(), extra=None):
    lines=[*(f"using {u};" for u in usings)]
    if usings: lines.append("")
    lines += [f"namespace {ns};",""]
    if doc: lines.append(f"/// <summary>{doc}</summary>")
    lines.append(f"public sealed class {name}")
    lines.append("{")
    lines += fields(spec, "    ")
    def emit_nested(nlist, ind):
        res=[]
        for nn in nlist:
            nname, nspec = nn[0], nn[1]
            sub = nn[2] if len(nn)>2 else ()
            res.append("")
            res.append(f"{ind}public sealed class {nname}")
            res.append(f"{ind}{{")
            res += fields(nspec, ind+"    ")
            res += emit_nested(sub, ind+"    ")
            res.append(f"{ind}}}")
        return res
    lines += emit_nested(nested, "    ")
    if extra: lines += ["", *extra]
    lines.append("}")
    lines.append("")
    open(f"{OUT}/{name}.cs",'w').write("\n".join(lines))

U=('Presets','UserServices.Content')
cls('ImpactData','impactId=s', ns='UserServices.Content', doc='Names one impact by id in a reward list.')
cls('GameImpactContent','id=s ImpactType=ImpactType money_moneyId=s money_moneyAmount=i booster_boosterId=s pin_pinId=s hubCustomization_itemId=s characterCustomization_itemId=s openImpactBox_impactBoxId=s offerReRoll_offerId=s randomImpact_impacts=L:ImpactData', usings=('UserServices.Content',), doc='One reward or effect; its type says which of the grouped fields apply.')
cls('ImpactBoxContent','id=s impacts=L:ImpactData titleCode=s descriptionCode=s preset=s', usings=('UserServices.Content',))
cls('MoneyPair','moneyId=s moneyAmount=i')
cls('AuthProbabilityData','probability=f')
cls('TestDeviceData','deviceId=s')
cls('HubCustomizationTarget','id=s')
cls('NotificationData','id=i titleCode=s bodyCode=s payload=s', doc='A local notification: its id, texts and where a tap on it leads.')
cls('TutorialGestureMessage','gestureId=GestureType messageCode=s counterCode=s', usings=('Presets',))
cls('TutorialGestureLine','gestureId=GestureType lineIndex=i', usings=('Presets',))
cls('LevelTutorialLinkData','gesturesGroups=L:LevelTutorialCountData levelId=s order=i reward=i')
cls('LevelTutorialCountData','counter=i')
cls('LevelNewbieEventData','levelId=s')
cls('Quest','titleCode=s moneyId=s moneyAmount=i preset=s customizations=L:Customization', nested=[('Customization','itemId=s')])
cls('DialogData','dialogType=DialogType phrases=L:PhraseData')
cls('PhraseData','phraseCode=s typingTime=f activeTime=f')
cls('BotData','name=s')
cls('HairData','hairCustomizationId=s')
cls('TutorialSettingsContent','tutorialTrackPreset=s tutorialLevelPreset=s oldTutorialLevelId=s beatsLifeTime=i tutorialGestureMessages=L:TutorialGestureMessage tutorialGestureLines=L:TutorialGestureLine gestures=L:LevelContent.LevelPresetDTO.LevelGestureDTO onFinishImpactId=s onFinishImpactId_v2=s levels=L:LevelTutorialLinkData quests=L:Quest dialogs=L:DialogData bots=L:BotData levelsForNewbieEvent=L:LevelNewbieEventData hairData=L:HairData', doc='The single record of the tutorial settings.')
cls('LevelContent','id=s trackId=s difficultyId=s lootBoxId=s bonusMoneyId=s unlockMoneyId=s unlockMoneyAmount=i staminaRequiredAmount=i earnMultiplier=f sceneName=s preset=s beatsLifeTime=i maxScore=i gestures=L:LevelPresetDTO.LevelGestureDTO missesPerOneHp=i',
    nested=[('LevelPresetDTO','gestures=L:LevelGestureDTO',[('LevelGestureDTO','type=GestureType beatIndex=f')])], usings=('Presets',), doc='A level: its track, difficulty, prices and gestures in beat order.')
cls('TrackContent','id=s titleCode=s authorId=s durationSec=f preset=s')
cls('AuthorContent','id=s titleCode=s')
cls('DifficultyContent','id=s order=i additionalScore=i titleCode=s preset=s')
cls('GestureContent','id=GestureType preset=s reward=i', usings=('Presets',))
cls('ComboContent','id=s order=i multiplier=f titleCode=s')
cls('AvatarContent','id=s preset=s')
cls('MoneyContent','id=s titleCode=s preset=s')
cls('RarityContent','id=RarityType titleCode=s preset=s order=i')
cls('LocalizationContent','id=s russian=s english=s korean=s japanese=s spanish=s portuguese=s turkish=s german=s french=s italian=s', doc='One text key with one column per language; english is the fallback.')
cls('NotificationContent','id=s popUpText=s')
# 2.141
cls('BoosterContent','id=s tier=s titleCode=s boosterType=BoosterType restrictionType=RestrictionType boosterSkillId=s energyRecoveryRatio=f earnGestureRatio=f invulnerabilityTimeSec=i healthAmountIncrement=i comboAmountIncrement=i perfectHealthRatio=i boosterDurationSec=i counter=i descriptionCode=s preset=s')
cls('SkillContent','id=s titleCode=s descriptionCode=s upgrades=L:UpgradePrice preset=s', nested=[('UpgradePrice','moneyId=s moneyAmount=i modificator=f')], doc='A skill; upgrade n - 1 holds level n\'s price and effect value.')
cls('PinContent','id=s skillId=s rarityId=s pinType=PinType triggerType=TriggerType triggerTypeAdditional=TriggerType noTriggerType=NoTriggerType noTriggerTypeAdditional=NoTriggerType effectType=Effect staminaIntEffect=i healthIntEffect=i incomeIntEffect=i staminaPercentageEffect=f healthPercentageEffect=f incomePercentageEffect=f xPerfectTrigger=i errorTrigger=i noErrorTrigger=i levelDifficultyType=LevelDifficulty preset=s staminaMaxAmount=i')
cls('PinSlotContent','skillId=s rarityId=s')
cls('GranuleContent','id=s rarityId=s preset=s')
cls('CraftSettingsContent','craftPrices=L:CraftPricesContent dissolvePrices=L:DissolvePricesContent equipMoneyId=s equipMoneyAmount=s', doc='Crafting and dissolving prices; the equip price is text shown as it is.')
cls('CraftPricesContent','skillId=s rarityId=s granuleId=s granuleAmount=i moneys=L:MoneyPair')
cls('DissolvePricesContent','skillId=s rarityId=s granuleId=s granuleAmount=i moneys=L:MoneyPair granuleProbability=f', doc='A dissolving yield; it carries the craft price fields the lookups match on, and the granule chance.')
cls('CustomizationContent','id=s categoryId=s rarityId=RarityType titleCode=s descriptionCode=s order=i preset=s pinSlots=L:PinSlotContent')
cls('CustomizationCategoryContent','id=s titleCode=s order=i isOnlyColorable=b')
cls('CustomizationColorContent','id=s preset=s order=i')
cls('CustomizationColorsCustomizationCategoriesContent','id=s colorId=s categoryId=s')
cls('CustomizationSettingsContent','rules=L:RuleData', nested=[('RuleData','itemId=s allowanceMap=L:AllowanceMapData',[('AllowanceMapData','surfaceId=s isAllowed=b')])])
cls('HubCustomizationCategory','id=HubCustomizationCategoryType preset=s')
cls('HubCustomizationItem','id=s categoryId=HubCustomizationCategoryType rarityId=RarityType titleCode=s targetId=s preset=s')
cls('HubCustomizationTargetContent','id=s')
cls('ShopCategoryContent','id=ShopCategoryType preset=s')
cls('ShopItemContent','id=s impacts=L:ImpactData titleCode=s categoryId=ShopCategoryType priceType=PriceType soft_moneyId=s soft_moneyAmount=i preset=s isExcludedFromShop=b', usings=('UserServices.Content',))
cls('ShopOfferContent','id=s shopItems=L:ShopItemData categoryId=ShopCategoryType reRollShopItemId=s', nested=[('ShopItemData','shopItemId=s')])
cls('ShopOfferSettingsContent','titleCode=s descriptionCode=s categoryId=ShopCategoryType preset=s startTime=d endTime=d discounts=L:ShopItemDiscountData', nested=[('ShopItemDiscountData','shopItemId=s isSale=b isBest=b')])
cls('StaminaShopItemContent','id=s titleCode=s descriptionCode=s buyMoneyId=s buyMoneyAmount=i effectRatio=f preset=s')
cls('LootBoxContent','id=s items=L:LootItemContent preset=s')
cls('EventSettingsContent','roomSize=i scoreThreshold=i finishRewards=L:FinishRewardData scoreRewards=L:RewardData perfectRewards=L:RewardData trackRewards=L:RewardData eventLevelPerfectScoreRewards=L:LevelPerfectScoreRewardData resetSettings=L:ResetSettingData eventLevelCleanScoreReward=i eventLevelComboScoreReward=i scoreGoalTitleCode=s perfectGoalTitleCode=s trackGoalTitleCode=s levels=L:LevelLinkData startTime=d finishTime=d',
    nested=[('FinishRewardData','impacts=L:ImpactData'),('RewardData','threshold=i impacts=L:ImpactData'),('LevelPerfectScoreRewardData','threshold=i scoreReward=i'),('ResetSettingData','skillId=s skillLevel=i impacts=L:ImpactData'),('LevelLinkData','levelId=s order=i')], usings=('UserServices.Content',), doc='A timed event: its goals, road map, leaderboard rewards and window.')
cls('BattlePassSettingsContent','difficultyPrices=L:DifficultyData rewards=L:Reward unlockPremiumShopItemId=s startTime=d finishTime=d unlockRewards=L:UnlockReward straightVictoriesOnFireThreshold=i onFireMultipliers=L:OnFireMultiplier',
    nested=[('Reward','pointsAmount=i freeTierImpactId=s premiumTierImpactId=s freeTierExperiencePoints=L:ExperienceData premiumTierExperiencePoints=L:ExperienceData freeTierImpactsCount=i premiumTierImpactsCount=i'),('UnlockReward','impactId=s'),('ExperienceData','battleResult=BattleResult difficultyId=s experienceAmount=i'),('DifficultyData','difficultyId=s moneyAmount=i staminaAmount=i'),('OnFireMultiplier','multiplier=f')],
    extra=['    public enum BattleResult','    {','        Victory = 0,','        Defeat = 1,','        Draw = 2,','    }'])
cls('DuelSettingsContent','awaitDurationSec=i activeDurationSec=i stakesSettings=L:StakeSettings botsSettingsDuelsCount=i botsSettingsVictoryProbability=f', nested=[('StakeSettings','difficultyId=s stakes=L:Stake',[('Stake','value=i')])])
cls('PvPBotSettingsContent','matchingTimeFrame=f matchHistorySize=i customizations=L:CustomizationData opponentNames=L:OpponentData', nested=[('CustomizationData','pointsAmount=i probabilities=L:ProbabilityData'),('ProbabilityData','weight=i rarityId=RarityType'),('OpponentData','name=s')])
