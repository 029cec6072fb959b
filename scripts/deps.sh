#!/usr/bin/env bash
# What the game window needs from the system, and how to get it. Sourced by ./play and .ci/run.

RINGSIDE_APT_PACKAGES="libgl1 libegl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 fonts-dejavu-core"
RINGSIDE_XVFB_PACKAGES="xvfb xauth"

ringside_missing_libs() {
    local missing=""
    for lib in libGL.so.1 libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1; do
        ldconfig -p 2>/dev/null | grep -q "$lib" || missing="$missing $lib"
    done
    [ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || missing="$missing DejaVuSans.ttf"
    echo "$missing"
}

# Installs the given Debian packages when we are root; otherwise prints the exact line and fails.
ringside_apt_install() {
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null; then
        echo "Installing: $*" >&2
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$@" >/dev/null 2>&1 \
            || { apt-get update -qq >/dev/null 2>&1 && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$@" >/dev/null; }
    else
        echo "Ringside needs some system packages. Install them with:" >&2
        echo "  sudo apt-get install -y $*" >&2
        return 1
    fi
}

ringside_ensure_window_deps() {
    if [ -n "$(ringside_missing_libs)" ]; then
        # shellcheck disable=SC2086
        ringside_apt_install $RINGSIDE_APT_PACKAGES || return 1
    fi
    if [ -z "${DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null; then
        # shellcheck disable=SC2086
        ringside_apt_install $RINGSIDE_XVFB_PACKAGES || return 1
    fi
}

ringside_ensure_dotnet() {
    if ! command -v dotnet >/dev/null; then
        echo "Ringside needs the .NET 10 SDK. Install it with:" >&2
        echo "  sudo apt-get install -y dotnet-sdk-10.0   (or see https://dot.net/download)" >&2
        return 1
    fi
}

# Builds a project in Release without a word on success; on failure its whole output goes to stderr.
ringside_build() {
    local out
    if ! out=$(dotnet build "$1" -c Release -v quiet --nologo 2>&1); then
        printf '%s\n' "$out" >&2
        return 1
    fi
}
