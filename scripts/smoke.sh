#!/usr/bin/env bash
# Boots the real desktop program under Xvfb and keeps its screenshots in out/.
#
# Every run below is a job; the jobs go side by side in lanes, each lane with an X server of its own, so a slow
# software-GL start never holds up the rest. A job fails on a crash, a missing picture or any error line in its logs,
# and is never retried: a crash once is a crash.
#
# Layout of this file, for whoever adds to it:
#   1. helpers (run, fail, clean) used by the jobs;
#   2. the job functions and the queue (queue NAME FUNCTION ARGS...), longest first;
#   3. run_queue, which runs the queue in lanes and fails when any job failed;
#   4. anything that wants the machine to itself (a start-up stress run, say) goes after run_queue, on $DISPLAY.
#
# SMOKE_LANES sets how many jobs run at once (default: a quarter of the cores, at least one);
# SMOKE_ONLY=name1,name2 runs only those jobs.
set -uo pipefail
cd "$(dirname "$0")/.."
mkdir -p out
rm -rf out/smoke-data out/smoke-jobs
mkdir -p out/smoke-data out/smoke-jobs
desktop=src/Desktop/bin/Release/net10.0/Desktop.dll
cores=$(nproc 2>/dev/null || echo 2)
lanes=${SMOKE_LANES:-$(( cores / 4 > 0 ? cores / 4 : 1 ))}
# The software GL driver would start a thread per core in every window: each lane gets its share of the cores.
export LP_NUM_THREADS=${LP_NUM_THREADS:-$(( cores / lanes > 2 ? cores / lanes : 2 ))}

# --- X servers: one per lane; each picks its own free display, so runs beside each other never share one. ---
xvfb_pids=()
trap 'for p in "${xvfb_pids[@]}"; do kill "$p" 2>/dev/null; done' EXIT
start_xvfb() {
  local fd_out pid number
  exec {fd_out}< <(Xvfb -displayfd 4 -screen 0 1280x720x24 -nolisten tcp 4>&1 2>/dev/null & echo "pid $!")
  read -r _ pid <&"$fd_out"
  read -r number <&"$fd_out" || { echo "[smoke] Xvfb did not start"; exit 1; }
  exec {fd_out}<&-
  xvfb_pids+=("$pid")
  for _ in $(seq 50); do [ -S "/tmp/.X11-unix/X$number" ] && break; sleep 0.1; done
  kill -0 "$pid" 2>/dev/null && [ -S "/tmp/.X11-unix/X$number" ] || { echo "[smoke] Xvfb on :$number is not answering"; exit 1; }
  displays+=(":$number")
}
displays=()
for _ in $(seq "$lanes"); do start_xvfb; done
# The first lane's server is also everybody's default display.
export DISPLAY=${displays[0]}

# --- 1. Helpers. Each job runs in a subshell of its own: exit ends that job only. ---
# SMOKE_DATA is the job's own data folder, so jobs side by side never share preferences or a backend store.
SMOKE_DATA=out/smoke-data/main
run() {
  timeout 180 dotnet "$desktop" --data-dir "$SMOKE_DATA" "$@"
}
fail() {
  echo "[smoke] $1; its log follows:"
  tail -n 40 "$2"
  # A production run keeps its console quiet after the boot: the log file has the rest.
  [ -f "$SMOKE_DATA/game.log" ] && { echo "[smoke] $SMOKE_DATA/game.log ends:"; tail -n 20 "$SMOKE_DATA/game.log"; }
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

# --- 2. The jobs. ---
boot() {
  run --smoke out/smoke.png > out/smoke.log 2>&1 && [ -s out/smoke.png ] || fail "Window smoke failed" out/smoke.log
  clean "The boot to the lobby" out/smoke.log "$SMOKE_DATA/game.log"
  echo "[smoke] Boot to the lobby: out/smoke.png"
}

battle() {
  run --level level_easy_1 --motion auto --smoke out/battle.png > out/battle.log 2>&1 && [ -s out/battle.png ] \
    || fail "Battle smoke failed" out/battle.log
  clean "The battle" out/battle.log "$SMOKE_DATA/game.log"
  echo "[smoke] Mid-battle: out/battle.png"
}

# A level checked from outside: played on fake time, its result as one JSON line.
headless() {
  local line
  line=$(timeout 180 dotnet "$desktop" --headless --level level_easy_1 --motion auto 2> out/headless.log)
  case "$line" in
    *'"result":"Victory"'*) echo "[smoke] Headless level: $line" ;;
    *) echo "$line" >> out/headless.log; fail "Headless level did not win with automatic motion" out/headless.log ;;
  esac
  clean "The headless level" out/headless.log
}

# A new player's whole road from an empty data folder: one JSON line per milestone, the last the reopened program.
journey() {
  rm -rf out/journey-data
  local code
  code=$(timeout 600 dotnet "$desktop" --headless --journey --data-dir out/journey-data 2> out/journey.log > out/journey.jsonl; echo $?)
  [ "$code" = 0 ] && grep -q '"step":"reopened"' out/journey.jsonl \
    || { cat out/journey.jsonl >> out/journey.log; fail "The headless journey stopped" out/journey.log; }
  clean "The headless journey" out/journey.log
  echo "[smoke] Headless journey: $(wc -l < out/journey.jsonl) milestones in out/journey.jsonl"
}

# Every watcher family of the develop runs wins the level with automatic motion. The mobile family's watchers write
# their value as an error line every frame, as they always did: for that family those lines alone are left out.
mobile_lines='^([0-9:.]+ )?ERROR +(Backward|Forward|StepLeft|StepRight|Squat|TurnLeft|TurnRight)GestureWatcher [-+0-9.Ee]+$'
families() {
  local family line
  for family in curve mobile editor old fuzzy nn; do
    line=$(timeout 180 dotnet "$desktop" --headless --level level_easy_1 --motion auto --environment develop --factory "$family" 2> "out/headless-$family.log")
    case "$line" in
      *'"result":"Victory"'*) echo "[smoke] Headless level with the $family watchers: $line" ;;
      *) echo "$line" >> "out/headless-$family.log"; fail "Headless level with the $family watchers did not win" "out/headless-$family.log" ;;
    esac
    clean_ignore=$([ "$family" = mobile ] && echo "$mobile_lines") clean "The headless level with the $family watchers" "out/headless-$family.log"
  done
}

battle_mobile() {
  run --environment develop --level level_easy_1 --factory mobile --motion auto --smoke out/battle-mobile.png > out/battle-mobile.log 2>&1 \
    && [ -s out/battle-mobile.png ] || fail "Battle smoke with the mobile watchers failed" out/battle-mobile.log
  clean_ignore=$mobile_lines clean "The battle with the mobile watchers" out/battle-mobile.log "$SMOKE_DATA/game.log"
  echo "[smoke] Mid-battle with the mobile watchers: out/battle-mobile.png"
}

# A developer scene, opened by a develop run in its own window.
scene() {
  local scene=$1
  run --environment develop --scene "$scene" --motion idle --smoke "out/dev-$scene.png" > "out/dev-$scene.log" 2>&1 && [ -s "out/dev-$scene.png" ] \
    || fail "The developer scene $scene failed" "out/dev-$scene.log"
  clean "The developer scene $scene" "out/dev-$scene.log" "$SMOKE_DATA/game.log"
  echo "[smoke] Developer scene $scene: out/dev-$scene.png"
}

# The step bench with automatic motion: it presses the bench's keys in turn, and the first one is seen as a step.
scene_steps_auto() {
  run --environment develop --scene sensor-steps --motion auto --smoke out/dev-sensor-steps-auto.png > out/dev-sensor-steps-auto.log 2>&1 \
    && [ -s out/dev-sensor-steps-auto.png ] || fail "The step bench with automatic motion failed" out/dev-sensor-steps-auto.log
  clean "The step bench with automatic motion" out/dev-sensor-steps-auto.log "$SMOKE_DATA/game.log"
  grep -q 'FORWARD MOVE' out/dev-sensor-steps-auto.log || fail "The step bench saw no step with automatic motion" out/dev-sensor-steps-auto.log
  echo "[smoke] Developer scene sensor-steps with automatic motion, moves seen: $(grep -cE ' MOVE$| TURN$' out/dev-sensor-steps-auto.log): out/dev-sensor-steps-auto.png"
}

# A prototype, opened by a develop run; extra options go to the program (the lines prototype once more, started).
prototype() {
  local name=$1 picture=$2
  shift 2
  run --environment develop --scene "$name" --motion idle "$@" --smoke "out/$picture.png" > "out/$picture.log" 2>&1 && [ -s "out/$picture.png" ] \
    || fail "The prototype $name failed" "out/$picture.log"
  clean "The prototype $name" "out/$picture.log" "$SMOKE_DATA/game.log"
  echo "[smoke] Prototype $name: out/$picture.png"
}

# A prototype played through with automatic motion: its run's end is pictured, and it must have scored moves.
prototype_auto() {
  local name=$1 picture=$2 scored
  run --environment develop --scene "$name" --motion auto --smoke-play --smoke "out/$picture.png" > "out/$picture.log" 2>&1 && [ -s "out/$picture.png" ] \
    || fail "The prototype $name with automatic motion failed" "out/$picture.log"
  clean "The prototype $name with automatic motion" "out/$picture.log" "$SMOKE_DATA/game.log"
  scored=$(grep -oE "\[Desktop\] $name: [0-9]+ moves scored of [0-9]+ gestures" "out/$picture.log" | tail -n 1)
  case "$scored" in
    ''|*': 0 moves'*) fail "The prototype $name scored no move with automatic motion" "out/$picture.log" ;;
  esac
  echo "[smoke] Prototype $name with automatic motion: ${scored#*: }: out/$picture.png"
}

# Pictures drawn in a real window by the snapshot tests: a title, the test filter, a log name, then the pictures it
# must save. The tests themselves fail on any error the game logs; a crashed test host fails the job at once.
snapshots() {
  local what=$1 filter=$2 log=out/$3.log
  shift 3
  local picture
  for picture in "$@"; do rm -f "out/$picture"; done
  SOLO_SNAPSHOTS="$PWD/out" timeout 600 \
    dotnet test tests/Integration.Tests/Integration.Tests.csproj -c Release --no-build -nologo \
    --filter "FullyQualifiedName~$filter" > "$log" 2>&1
  local code=$?
  grep -q "Test host process crashed" "$log" && fail "$what: the test host crashed" "$log"
  [ "$code" -eq 0 ] || fail "$what failed" "$log"
  # A filter that matched nothing, or a test that skipped, drew nothing.
  grep -Eq 'Passed: +[1-9]' "$log" && ! grep -Eq 'Skipped: +[1-9]' "$log" || fail "$what ran no snapshot test" "$log"
  for picture in "$@"; do [ -s "out/$picture" ] || fail "$what saved no out/$picture" "$log"; done
  clean "$what" "$log"
  echo "[smoke] $what: $(printf 'out/%s ' "$@")"
}

# The queue: a job name, then the function and its arguments. Longest first, so the lanes end together.
queue_names=()
queue_commands=()
queue() {
  local name=$1
  shift
  queue_names+=("$name")
  queue_commands+=("$(printf '%q ' "$@")")
}

queue journey journey
queue families families
queue battle-mobile battle_mobile
queue prototype-legacy-systems-auto prototype_auto legacy-systems legacy-systems-auto
queue prototype-legacy-lines-auto prototype_auto legacy-lines legacy-lines-auto
queue first-session snapshots "First session" FirstSessionSnapshots first-session first-agreement.png first-greetings.png first-avatar.png first-cutscene.png first-dialogue.png first-quests.png first-quest-wait.png first-quests-complete.png first-newbie-event.png first-roadmap.png first-reward.png first-finish.png first-hub.png
queue solo snapshots "Solo battle windows" SoloBattleSnapshots solo solo-prebattle.png solo-hud.png battle-avatar.png solo-victory.png
queue boosters snapshots "Booster and event-end windows" BoosterSnapshots boosters booster-inventory.png booster-prebattle.png drop-info.png event-end.png event-reward.png
queue header snapshots "Header" HeaderSnapshots header header-lobby.png header-pause.png badges-header.png
queue impactbox snapshots "Purchase flights and the impact box" ImpactBoxSnapshots impactbox flying-rewards.png impact-box-closed.png impact-box-reward.png impact-box-grid.png
queue settings snapshots "Settings, offers and pins" SettingsSnapshots settings settings.png social.png social-conflict.png special-offer.png to-event.png support.png pin-tab.png pin-craft.png
queue shop snapshots "Shop" ShopSnapshots shop shop.png shop-kit.png shop-no-money.png stamina-shop.png skills.png
queue wardrobe snapshots "Wardrobe and hub decoration" WardrobeSnapshots wardrobe wardrobe.png wardrobe-outfit.png wardrobe-appearance.png hub-decoration.png quest-reward.png
queue event snapshots "Event window" EventWindowSnapshots event event-roadmap.png event-stats.png event-leaderboard.png event-goals.png
queue battlepass snapshots "Battle pass" BattlePassSnapshots battlepass battlepass.png battlepass-guide.png battlepass-unlock.png battlepass-reward.png
queue pvp snapshots "Match windows" PvpSnapshots pvp pvp-prebattle.png pvp-search.png pvp-cancel.png pvp-levelcard.png pvp-final.png
queue pvp-hud snapshots "Match HUD" PvpHudSnapshots pvp-hud pvp-hud.png
queue tutorial-battle snapshots "Tutorial battle" TutorialBattleSnapshots tutorial-battle tutorial-howtoplay.png tutorial-battle.png tutorial-message.png tutorial-victory.png
queue old-tutorial snapshots "Older tutorial windows" OldTutorialSnapshots old-tutorial old-avatar-tutorial.png old-tutorial-game.png old-tutorial-completed.png old-failure.png
queue hub snapshots "Hub" HubSnapshots hub hub-main.png auth-login.png
queue hubtry snapshots "Hub avatar and try-on" HubTryOnSnapshots hubtry hub-avatar.png hub-try.png
queue hubviews snapshots "Hub views" HubViewSnapshots hubviews hub-views.png
queue tutorial snapshots "Tutorial cutscene and context hints" TutorialSnapshots tutorial tutorial-cutscene.png context-hint.png
queue dev-console snapshots "Debug console" DevConsoleSnapshots dev-console dev-console.png
queue rewards snapshots "Reward views" RewardViewSnapshots rewards reward-views.png
queue hub-room snapshots "Hub room" HubRoomSnapshots hub-room hub-room.png
queue model-pictures snapshots "Model pictures" ModelPictureSnapshots model-pictures model-pictures.png
queue look snapshots "Previews and grading" LookSnapshots look look-preview.png
queue support snapshots "Support desk" SupportDeskSnapshot support support-desk.png
queue legacy-systems-run snapshots "Systems prototype run" LegacySystemsRunSnapshots legacy-systems-run legacy-systems-run.png legacy-systems-pause.png
queue legacy-figures snapshots "Prototype figures" LegacyFiguresSnapshots legacy-figures legacy-systems-figures.png
queue legacy-systems-windows snapshots "Systems prototype windows" LegacySystemsSnapshots legacy-systems legacy-systems-tutorial.png legacy-systems-tutorial-finish.png legacy-systems-onboarding.png legacy-systems-firstbuy.png legacy-systems-menu.png legacy-systems-carousel.png legacy-systems-difficulty.png legacy-systems-tribe.png legacy-systems-backpack.png
queue battle battle
queue boot boot
queue headless headless
queue scene-customization-editor scene customization-editor
queue scene-sensor-steps scene sensor-steps
queue scene-sensor-experiments scene sensor-experiments
queue scene-sensor-steps-auto scene_steps_auto
queue prototype-legacy-systems prototype legacy-systems legacy-systems
queue prototype-legacy-lines prototype legacy-lines legacy-lines
queue prototype-legacy-lines-run prototype legacy-lines legacy-lines-run --smoke-play

# --- 3. Runs the queue in lanes. A job's lines are shown when it ends, with how long it took. ---
run_queue() {
  local only=",${SMOKE_ONLY:-},"
  local -a lane_pid lane_job lane_start
  local next=0 failed=() lane i name started=$SECONDS
  echo "[smoke] ${#queue_names[@]} jobs queued, $lanes lanes (of $cores cores)${SMOKE_ONLY:+, only $SMOKE_ONLY}"
  finish() {
    local lane=$1 i=${lane_job[$1]} code
    wait "${lane_pid[$lane]}"
    code=$(cat "out/smoke-jobs/${queue_names[$i]}.rc" 2>/dev/null || echo 1)
    cat "out/smoke-jobs/${queue_names[$i]}.out"
    echo "[smoke]   (${queue_names[$i]}: $(( SECONDS - lane_start[$lane] )) s on ${displays[$lane]})"
    [ "$code" -eq 0 ] || failed+=("${queue_names[$i]}")
    lane_pid[$lane]=""
  }
  while :; do
    for lane in "${!displays[@]}"; do
      if [ -n "${lane_pid[$lane]:-}" ] && ! kill -0 "${lane_pid[$lane]}" 2>/dev/null; then finish "$lane"; fi
      if [ -z "${lane_pid[$lane]:-}" ]; then
        while [ "$next" -lt "${#queue_names[@]}" ] && [ "$only" != ",," ] && [[ "$only" != *",${queue_names[$next]},"* ]]; do next=$((next + 1)); done
        [ "$next" -lt "${#queue_names[@]}" ] || continue
        name=${queue_names[$next]}
        mkdir -p "out/smoke-data/$name"
        ( ( export DISPLAY=${displays[$lane]} SMOKE_DATA=out/smoke-data/$name; eval "${queue_commands[$next]}" ); echo $? > "out/smoke-jobs/$name.rc" ) \
          > "out/smoke-jobs/$name.out" 2>&1 &
        lane_pid[$lane]=$!
        lane_job[$lane]=$next
        lane_start[$lane]=$SECONDS
        next=$((next + 1))
      fi
    done
    local busy=0
    for lane in "${!displays[@]}"; do [ -n "${lane_pid[$lane]:-}" ] && busy=1; done
    [ "$busy" -eq 0 ] && [ "$next" -ge "${#queue_names[@]}" ] && break
    sleep 0.2
  done
  echo "[smoke] All jobs ended in $(( SECONDS - started )) s"
  if [ "${#failed[@]}" -gt 0 ]; then
    echo "[smoke] Failed: ${failed[*]}"
    return 1
  fi
}

run_queue || exit 1

# --- 4. Runs that want the machine to themselves go here, on $DISPLAY. ---
