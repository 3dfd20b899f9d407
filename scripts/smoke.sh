#!/usr/bin/env bash
# Boots the real desktop program under Xvfb and keeps its screenshots in out/.
set -uo pipefail
cd "$(dirname "$0")/.."
mkdir -p out
rm -rf out/smoke-data
run() {
  timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet src/Desktop/bin/Release/net10.0/Desktop.dll --data-dir out/smoke-data "$@"
}
if run --smoke out/smoke.png > out/smoke.log 2>&1 && [ -s out/smoke.png ]; then
  echo "[smoke] Window smoke passed: out/smoke.png"
else
  echo "[smoke] Window smoke failed; its log follows:"
  tail -n 40 out/smoke.log
  exit 1
fi
