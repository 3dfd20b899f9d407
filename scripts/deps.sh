# Sourced by ./play and ./test: makes sure the Debian packages the window needs are here.
# As root it installs what is missing; otherwise it says what to install and stops.

need_packages() {
  local missing=()
  local pkg
  for pkg in "$@"; do
    if ! dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed"; then
      missing+=("$pkg")
    fi
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" -eq 0 ]; then
    echo "[setup] Installing: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null || { echo "[setup] apt-get update failed" >&2; exit 1; }
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
      || { echo "[setup] apt-get install failed for: ${missing[*]}" >&2; exit 1; }
  else
    echo "[setup] Missing Debian packages: ${missing[*]}" >&2
    echo "[setup] Install them with: sudo apt-get install ${missing[*]}" >&2
    exit 1
  fi
}

need_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "[setup] The .NET 10 SDK is needed (dotnet on PATH)." >&2
    exit 1
  fi
}

WINDOW_PACKAGES=(libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fonts-dejavu-core fonts-nanum fonts-ipafont-gothic fonts-material-design-icons-iconfont)
HEADLESS_PACKAGES=(xvfb xauth xdotool)
# The profile store's tests run against a real PostgreSQL server too (scripts/postgres.sh); without it they are skipped.
STORE_PACKAGES=(postgresql)
