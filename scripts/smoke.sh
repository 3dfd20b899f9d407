#!/usr/bin/env bash
# Boots the real desktop program under Xvfb and keeps its screenshots in out/.
set -uo pipefail
cd "$(dirname "$0")/.."
mkdir -p out
rm -rf out/smoke-data
desktop=src/Desktop/bin/Release/net10.0/Desktop.dll
# One X server for every step: it picks its own free display, so runs beside each other never share one.
exec 3< <(Xvfb -displayfd 4 -screen 0 1280x720x24 -nolisten tcp 4>&1 2>/dev/null & echo "pid $!")
read -r _ xvfb_pid <&3
read -r display_number <&3 || { echo "[smoke] Xvfb did not start"; exit 1; }
trap 'kill "$xvfb_pid" 2>/dev/null' EXIT
export DISPLAY=":$display_number"
for _ in $(seq 50); do [ -S "/tmp/.X11-unix/X$display_number" ] && break; sleep 0.1; done
kill -0 "$xvfb_pid" 2>/dev/null && [ -S "/tmp/.X11-unix/X$display_number" ] || { echo "[smoke] Xvfb on $DISPLAY is not answering"; exit 1; }
run() {
  timeout 120 dotnet "$desktop" --data-dir out/smoke-data "$@"
}
fail() {
  echo "[smoke] $1; its log follows:"
  tail -n 40 "$2"
  # A production run keeps its console quiet after the boot: the log file has the rest.
  [ -f out/smoke-data/game.log ] && { echo "[smoke] out/smoke-data/game.log ends:"; tail -n 20 out/smoke-data/game.log; }
  exit 1
}
# Any error line fails a run, whatever its exit code said: the console's "ERROR ..." and the log file's "time ERROR ...".
clean() {
  local what=$1
  shift
  local lines
  lines=$(grep -hE '^ERROR |^[0-9:.]+ ERROR ' "$@" 2>/dev/null | grep -vE "${clean_ignore:-^\$}")
  [ -z "$lines" ] && return 0
  echo "[smoke] $what logged errors:"
  echo "$lines" | head -n 20
  exit 1
}

run --smoke out/smoke.png > out/smoke.log 2>&1 && [ -s out/smoke.png ] || fail "Window smoke failed" out/smoke.log
clean "The boot to the lobby" out/smoke.log out/smoke-data/game.log
echo "[smoke] Boot to the lobby: out/smoke.png"

run --level level_easy_1 --motion auto --smoke out/battle.png > out/battle.log 2>&1 && [ -s out/battle.png ] \
  || fail "Battle smoke failed" out/battle.log
clean "The battle" out/battle.log out/smoke-data/game.log
echo "[smoke] Mid-battle: out/battle.png"

# A level checked from outside: played on fake time, its result as one JSON line.
line=$(timeout 120 dotnet "$desktop" --headless --level level_easy_1 --motion auto 2> out/headless.log)
case "$line" in
  *'"result":"Victory"'*) echo "[smoke] Headless level: $line" ;;
  *) echo "$line" >> out/headless.log; fail "Headless level did not win with automatic motion" out/headless.log ;;
esac
clean "The headless level" out/headless.log

# Every watcher family of the develop runs wins the level with automatic motion. The mobile family's watchers write
# their value as an error line every frame, as they always did: for that family those lines alone are left out.
mobile_lines='^([0-9:.]+ )?ERROR +(Backward|Forward|StepLeft|StepRight|Squat|TurnLeft|TurnRight)GestureWatcher [-+0-9.Ee]+$'
for family in curve mobile editor old fuzzy nn; do
  line=$(timeout 120 dotnet "$desktop" --headless --level level_easy_1 --motion auto --environment develop --factory "$family" 2> "out/headless-$family.log")
  case "$line" in
    *'"result":"Victory"'*) echo "[smoke] Headless level with the $family watchers: $line" ;;
    *) echo "$line" >> "out/headless-$family.log"; fail "Headless level with the $family watchers did not win" "out/headless-$family.log" ;;
  esac
  clean_ignore=$([ "$family" = mobile ] && echo "$mobile_lines") clean "The headless level with the $family watchers" "out/headless-$family.log"
done
run --environment develop --level level_easy_1 --factory mobile --motion auto --smoke out/battle-mobile.png > out/battle-mobile.log 2>&1 \
  && [ -s out/battle-mobile.png ] || fail "Battle smoke with the mobile watchers failed" out/battle-mobile.log
clean_ignore=$mobile_lines clean "The battle with the mobile watchers" out/battle-mobile.log out/smoke-data/game.log
echo "[smoke] Mid-battle with the mobile watchers: out/battle-mobile.png"

# The developer scenes, each opened by a develop run in its own window.
for scene in customization-editor sensor-steps sensor-experiments; do
  run --environment develop --scene "$scene" --motion idle --smoke "out/dev-$scene.png" > "out/dev-$scene.log" 2>&1 && [ -s "out/dev-$scene.png" ] \
    || fail "The developer scene $scene failed" "out/dev-$scene.log"
  clean "The developer scene $scene" "out/dev-$scene.log" out/smoke-data/game.log
  echo "[smoke] Developer scene $scene: out/dev-$scene.png"
done

# The two prototypes, each opened by a develop run; the lines prototype once more, started, for a picture mid-run.
prototype() {
  local name=$1 picture=$2
  shift 2
  run --environment develop --scene "$name" --motion idle "$@" --smoke "out/$picture.png" > "out/$picture.log" 2>&1 && [ -s "out/$picture.png" ] \
    || fail "The prototype $name failed" "out/$picture.log"
  clean "The prototype $name" "out/$picture.log" out/smoke-data/game.log
  echo "[smoke] Prototype $name: out/$picture.png"
}
prototype legacy-systems legacy-systems
prototype legacy-lines legacy-lines
prototype legacy-lines legacy-lines-run --smoke-play

# Pictures drawn in a real window by the snapshot tests: a title, the test filter, then the pictures it must save.
snapshots() {
  local what=$1 filter=$2 log=out/$3.log
  shift 3
  local picture
  for picture in "$@"; do rm -f "out/$picture"; done
  local attempt
  for attempt in 1 2; do
    SOLO_SNAPSHOTS="$PWD/out" timeout 300 \
      dotnet test tests/Integration.Tests/Integration.Tests.csproj -c Release --no-build -nologo \
      --filter "FullyQualifiedName~$filter" > "$log" 2>&1 && break
    # The software GL driver now and then takes the test host down while it opens the window; one more try, never for a failed check.
    if [ "$attempt" = 1 ] && grep -q "Test host process crashed" "$log"; then
      echo "[smoke] $what: the test host crashed, trying once more"
      continue
    fi
    fail "$what failed" "$log"
  done
  for picture in "$@"; do [ -s "out/$picture" ] || fail "$what saved no out/$picture" "$log"; done
  clean "$what" "$log"
  echo "[smoke] $what: $(printf 'out/%s ' "$@")"
}

snapshots "Solo battle windows" SoloBattleSnapshots solo solo-prebattle.png solo-hud.png battle-avatar.png solo-victory.png
snapshots "Header" HeaderSnapshots header header-lobby.png header-pause.png badges-header.png
snapshots "Hub" HubSnapshots hub hub-main.png auth-login.png
snapshots "Reward views" RewardViewSnapshots rewards reward-views.png
snapshots "Hub room" HubRoomSnapshots hub-room hub-room.png
snapshots "Older tutorial windows" OldTutorialSnapshots old-tutorial old-avatar-tutorial.png old-tutorial-game.png old-tutorial-completed.png old-failure.png
snapshots "Hub views" HubViewSnapshots hubviews hub-views.png
snapshots "Support desk" SupportDeskSnapshot support support-desk.png
snapshots "Purchase flights and the impact box" ImpactBoxSnapshots impactbox flying-rewards.png impact-box-closed.png impact-box-reward.png impact-box-grid.png
snapshots "Previews and grading" LookSnapshots look look-preview.png
snapshots "Systems prototype run" LegacySystemsRunSnapshots legacy-systems-run legacy-systems-run.png
snapshots "Settings, offers and pins" SettingsSnapshots settings settings.png social.png social-conflict.png special-offer.png to-event.png support.png pin-tab.png pin-craft.png
snapshots "Hub avatar and try-on" HubTryOnSnapshots hubtry hub-avatar.png hub-try.png
snapshots "Battle pass" BattlePassSnapshots battlepass battlepass.png battlepass-guide.png battlepass-unlock.png battlepass-reward.png
snapshots "Event window" EventWindowSnapshots event event-roadmap.png event-stats.png event-leaderboard.png event-goals.png
snapshots "Booster and event-end windows" BoosterSnapshots boosters booster-inventory.png booster-prebattle.png drop-info.png event-end.png event-reward.png
snapshots "Shop" ShopSnapshots shop shop.png shop-kit.png shop-no-money.png stamina-shop.png skills.png
snapshots "Wardrobe and hub decoration" WardrobeSnapshots wardrobe wardrobe.png wardrobe-outfit.png wardrobe-appearance.png hub-decoration.png quest-reward.png
snapshots "Match HUD" PvpHudSnapshots pvp-hud pvp-hud.png
snapshots "Match windows" PvpSnapshots pvp pvp-prebattle.png pvp-search.png pvp-cancel.png pvp-levelcard.png pvp-final.png
snapshots "First session" FirstSessionSnapshots first-session first-agreement.png first-greetings.png first-avatar.png first-cutscene.png first-dialogue.png first-quests.png first-quest-wait.png first-quests-complete.png first-newbie-event.png first-roadmap.png first-reward.png first-finish.png first-hub.png
snapshots "Debug console" DevConsoleSnapshots dev-console dev-console.png
snapshots "Tutorial cutscene and context hints" TutorialSnapshots tutorial tutorial-cutscene.png context-hint.png
snapshots "Tutorial battle" TutorialBattleSnapshots tutorial-battle tutorial-howtoplay.png tutorial-battle.png tutorial-message.png tutorial-victory.png
snapshots "Prototype figures" LegacyFiguresSnapshots legacy-figures legacy-systems-figures.png
snapshots "Systems prototype windows" LegacySystemsSnapshots legacy-systems legacy-systems-firstbuy.png legacy-systems-carousel.png
