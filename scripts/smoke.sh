#!/usr/bin/env bash
# Boots the real desktop program under Xvfb and keeps its screenshots in out/.
set -uo pipefail
cd "$(dirname "$0")/.."
mkdir -p out
rm -rf out/smoke-data
desktop=src/Desktop/bin/Release/net10.0/Desktop.dll
run() {
  timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$desktop" --data-dir out/smoke-data "$@"
}
fail() {
  echo "[smoke] $1; its log follows:"
  tail -n 40 "$2"
  exit 1
}
# Any error line fails a run, whatever its exit code said: the console's "ERROR ..." and the log file's "time ERROR ...".
clean() {
  local what=$1
  shift
  local lines
  lines=$(grep -hE '^ERROR |^[0-9:.]+ ERROR ' "$@" 2>/dev/null)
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

# The solo battle's windows: pre-battle, the HUD mid-battle and the victory window, drawn in a real window.
rm -f out/solo-*.png
SOLO_SNAPSHOTS="$PWD/out" timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test tests/Integration.Tests/Integration.Tests.csproj -c Release --no-build -nologo \
  --filter "FullyQualifiedName~SoloBattleSnapshots" > out/solo.log 2>&1 \
  && [ -s out/solo-prebattle.png ] && [ -s out/solo-hud.png ] && [ -s out/solo-victory.png ] \
  || fail "Solo battle window pictures failed" out/solo.log
clean "The solo battle windows" out/solo.log
echo "[smoke] Solo battle windows: out/solo-prebattle.png, out/solo-hud.png, out/solo-victory.png"

# The lobby header over the booted lobby and inside the pause window.
rm -f out/header-*.png
SOLO_SNAPSHOTS="$PWD/out" timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test tests/Integration.Tests/Integration.Tests.csproj -c Release --no-build -nologo \
  --filter "FullyQualifiedName~HeaderSnapshots" > out/header.log 2>&1 \
  && [ -s out/header-lobby.png ] && [ -s out/header-pause.png ] \
  || fail "Header pictures failed" out/header.log
echo "[smoke] Header: out/header-lobby.png, out/header-pause.png"

# The hub main window over the room once the tutorial is completed, and the sign-in window over it.
rm -f out/hub-main.png out/auth-login.png
SOLO_SNAPSHOTS="$PWD/out" timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test tests/Integration.Tests/Integration.Tests.csproj -c Release --no-build -nologo \
  --filter "FullyQualifiedName~HubSnapshots" > out/hub.log 2>&1 \
  && [ -s out/hub-main.png ] && [ -s out/auth-login.png ] \
  || fail "Hub pictures failed" out/hub.log
echo "[smoke] Hub: out/hub-main.png, out/auth-login.png"

# Every reward view kind and backplate over the shipped content.
rm -f out/reward-views.png
SOLO_SNAPSHOTS="$PWD/out" timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test tests/Integration.Tests/Integration.Tests.csproj -c Release --no-build -nologo \
  --filter "FullyQualifiedName~RewardViewSnapshots" > out/rewards.log 2>&1 \
  && [ -s out/reward-views.png ] \
  || fail "Reward view pictures failed" out/rewards.log
echo "[smoke] Reward views: out/reward-views.png"
